namespace Engine;

/// <summary>Adding a component of the marked type first adds the named companion components when the object lacks them.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type) => Types = new[] { type };
    public RequireComponentAttribute(Type type, Type type2) => Types = new[] { type, type2 };
    public Type[] Types { get; }
}

/// <summary>An object may carry at most one component of the marked type; a second add returns the first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DisallowMultipleComponentAttribute : Attribute { }
