namespace Client.Library;

/// <summary>Marks a type to run after <see cref="targetType"/>, <see cref="orderIncrease"/> steps later.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExecuteAfterAttribute(Type targetType) : Attribute
{
    public Type targetType = targetType;
    public int orderIncrease = 10;
}

/// <summary>Marks a type to run before <see cref="targetType"/>, <see cref="orderDecrease"/> steps earlier.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExecuteBeforeAttribute(Type targetType) : Attribute
{
    public Type targetType = targetType;
    public int orderDecrease = 10;
}

/// <summary>Marks a type with an execution order.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order = order;
}
