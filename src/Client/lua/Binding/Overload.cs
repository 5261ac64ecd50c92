using System.Linq.Expressions;
using System.Reflection;

namespace Client.Library.LuaBinding;

/// <summary>One parameter as Lua sees it (out parameters are not passed and come back as extra results).</summary>
internal sealed class ParamSpec
{
    public ParamSpec(Type type, string name, bool optional, object? defaultValue, bool isParams, bool isRef,
        (Type Enum, string Format)? trailingEnum = null)
    {
        TrailingEnum = trailingEnum;
        Type = type;
        Name = name;
        Optional = optional;
        Default = defaultValue;
        IsParams = isParams;
        IsRef = isRef;
        Kind = ArgKinds.Of(isParams ? type.GetElementType()! : type);
    }

    public Type Type { get; }
    public string Name { get; }
    public ArgKind Kind { get; }
    public bool Optional { get; }
    public object? Default { get; }
    public bool IsParams { get; }
    public bool IsRef { get; }

    /// <summary>For a marked params object[]: the enum its last element may be, and the parameter holding the format.</summary>
    public (Type Enum, string Format)? TrailingEnum { get; }
}

/// <summary>One callable shape of a method group: a method, a constructor, an extension method or an event's add/remove.</summary>
internal sealed class Overload
{
    private TieredInvoker<Func<ObjectTranslator, IntPtr, int, int>> _invoker;
    private readonly Func<Overload, Expression<Func<ObjectTranslator, IntPtr, int, int>>> _tree;

    /// <param name="tree">Makes the call's expression tree, on the first call.</param>
    public Overload(MethodBase? method, ParamSpec[] parameters, bool selfFromLua, Type? selfType, int resultCount,
        string signature, Func<Overload, Expression<Func<ObjectTranslator, IntPtr, int, int>>> tree)
    {
        Method = method;
        Params = parameters;
        SelfFromLua = selfFromLua;
        SelfType = selfType;
        ResultCount = resultCount;
        Signature = signature;
        _tree = tree;
        int offset = selfFromLua ? 1 : 0;
        MinArgs = offset + parameters.Count(p => !p.Optional && !p.IsParams);
        MaxArgs = parameters.Any(p => p.IsParams) ? int.MaxValue : offset + parameters.Length;
    }

    public MethodBase? Method { get; }

    /// <summary>Parameters taken from Lua, after the receiver when <see cref="SelfFromLua"/>.</summary>
    public ParamSpec[] Params { get; }

    /// <summary>True when stack slot 1 is the receiver (instance methods, events, extension methods' first argument is in Params instead).</summary>
    public bool SelfFromLua { get; }
    public Type? SelfType { get; }
    public int ResultCount { get; }
    public string Signature { get; }
    public int MinArgs { get; }
    public int MaxArgs { get; }

    public int Invoke(ObjectTranslator tr, IntPtr L, int top) => (_invoker.Compiled ?? _invoker.Next(_tree, this))(tr, L, top);
}
