namespace Engine;

/// <summary>Marks a non-public field of a component to be stored in templates and copied by cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field or property of a component out of templates and clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute { }
