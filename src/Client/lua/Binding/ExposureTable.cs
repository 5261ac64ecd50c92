using System.Reflection;

namespace Client.Library.LuaBinding;

/// <summary>What scripts can reach: the exposed types, the callback shapes, the hidden members and how a destroyed object is told.</summary>
public sealed class ExposureTable
{
    private readonly HashSet<(Type, string)> _hidden = new();
    private readonly List<Type> _types = new();
    private readonly HashSet<Type> _typeSet = new();
    private readonly List<Type> _callbacks = new();

    /// <summary>Types exposed to scripts: their public members, static and instance, and their class tables.</summary>
    public IReadOnlyList<Type> Types => _types;

    /// <summary>Delegate shapes that script functions are documented to become (any delegate type converts).</summary>
    public IReadOnlyList<Type> CallbackTypes => _callbacks;

    /// <summary>Says whether an object counts as gone; such objects reach scripts as nil.</summary>
    public Func<object, bool>? IsDestroyed { get; set; }

    public ExposureTable Expose(params Type[] types)
    {
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition) throw new ArgumentException($"open generic type {t} cannot be exposed");
            if (_typeSet.Add(t)) _types.Add(t);
        }
        return this;
    }

    public ExposureTable Callbacks(params Type[] delegateTypes)
    {
        foreach (var t in delegateTypes)
        {
            if (!typeof(Delegate).IsAssignableFrom(t)) throw new ArgumentException($"{t} is not a delegate type");
            if (!_callbacks.Contains(t)) _callbacks.Add(t);
        }
        return this;
    }

    /// <summary>Hides every member of that name declared on the type (all overloads).</summary>
    public ExposureTable Hide(Type type, string memberName)
    {
        _hidden.Add((type, memberName));
        return this;
    }

    public bool IsExposed(Type t) => _typeSet.Contains(t);

    internal bool IsHidden(Type owner, MemberInfo m)
    {
        if (_hidden.Contains((owner, m.Name))) return true;
        return m.DeclaringType is { } d && _hidden.Contains((d, m.Name));
    }
}
