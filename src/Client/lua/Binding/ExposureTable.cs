using System.Reflection;

namespace Client.Library.LuaBinding;

/// <summary>What scripts can reach: the exposed types, the callback shapes, the hidden members and how a destroyed object is told.</summary>
public sealed class ExposureTable
{
    private readonly HashSet<(Type, string)> _hidden = new();
    private readonly List<Type> _types = new();
    private readonly HashSet<Type> _typeSet = new();
    private readonly List<Type> _callbacks = new();
    private readonly Dictionary<(Type, string), (Type Enum, string Format)> _trailingEnums = new();
    private readonly Dictionary<MethodInfo, MethodInfo> _substitutes = new();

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

    /// <summary>
    /// Marks a method whose params object[] may end with a value of enumType after the arguments of the composite
    /// format in parameter formatParameter (a log level): a script's last argument that is an integer naming a member
    /// of enumType, and that the format does not use, is passed as that member, boxed.
    /// </summary>
    public ExposureTable TrailingEnum(Type type, string methodName, Type enumType, string formatParameter)
    {
        if (!enumType.IsEnum) throw new ArgumentException($"{enumType} is not an enum type");
        _trailingEnums[(type, methodName)] = (enumType, formatParameter);
        return this;
    }

    public bool IsExposed(Type t) => _typeSet.Contains(t);

    /// <summary>
    /// Scripts calling original get replacement instead, under the original's name: a static method with the same
    /// parameters (for an instance method, the receiver first). Used where the script-facing form must be narrower
    /// than the one C# callers use.
    /// </summary>
    public ExposureTable Substitute(MethodInfo original, MethodInfo replacement)
    {
        if (!replacement.IsStatic || replacement.Name != original.Name)
            throw new ArgumentException($"{replacement} must be static and named {original.Name}");
        _substitutes[original] = replacement;
        return this;
    }

    internal MethodInfo? SubstituteFor(MethodInfo m) => _substitutes.TryGetValue(m, out var r) ? r : null;

    /// <summary>The type scripts see an object of runtime type t as: t, else its nearest exposed base or interface; null when none.</summary>
    public Type? ExposedTypeOf(Type t)
    {
        if (IsExposed(t)) return t;
        for (var bt = t.BaseType; bt is not null; bt = bt.BaseType)
            if (IsExposed(bt)) return bt;
        foreach (var i in t.GetInterfaces())
            if (IsExposed(i)) return i;
        return null;
    }

    /// <summary>Whether scripts reach method m on objects they see as exposedType: public, instance, not generic, not hidden.</summary>
    public bool Reaches(Type exposedType, MethodInfo m) =>
        m.IsPublic && !m.IsStatic && !m.IsGenericMethodDefinition && !m.ContainsGenericParameters && !m.IsSpecialName &&
        m.DeclaringType is { } d && d.IsAssignableFrom(exposedType) && !IsHidden(exposedType, m);

    /// <summary>Whether scripts reach the public instance field or property member on objects they see as exposedType.</summary>
    public bool Reaches(Type exposedType, MemberInfo member) => member switch
    {
        MethodInfo m => Reaches(exposedType, m),
        FieldInfo f => f.IsPublic && !f.IsStatic && f.DeclaringType is { } d && d.IsAssignableFrom(exposedType) && !IsHidden(exposedType, f),
        PropertyInfo p => p.GetMethod is { IsPublic: true, IsStatic: false } && p.DeclaringType is { } d && d.IsAssignableFrom(exposedType) &&
                          !IsHidden(exposedType, p),
        _ => false,
    };

    /// <summary>The enum a marked method's trailing params argument is read as, and the name of its format parameter.</summary>
    internal (Type Enum, string Format)? TrailingEnumOf(MethodBase m) =>
        m.DeclaringType is { } d && _trailingEnums.TryGetValue((d, m.Name), out var e) ? e : null;

    internal bool IsHidden(Type owner, MemberInfo m)
    {
        if (_hidden.Contains((owner, m.Name))) return true;
        return m.DeclaringType is { } d && _hidden.Contains((d, m.Name));
    }
}
