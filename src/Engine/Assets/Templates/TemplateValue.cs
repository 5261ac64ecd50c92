namespace Engine;

/// <summary>The stored forms of template values that are not plain numbers, texts, enums or engine value types.</summary>
public abstract record TemplateValue;

/// <summary>A reference to an asset by name, resolved when the template was read (none when it was not found).</summary>
public sealed record AssetRef(string AssetName, EngineObject? Resolved) : TemplateValue;

/// <summary>A reference to an engine object outside the tree, kept as the object itself (made by cloning live objects).</summary>
public sealed record ObjectRef(EngineObject Target) : TemplateValue;

/// <summary>A reference to an object or component inside the same tree, by node or by path from the root ("" is the root).</summary>
public sealed record LocalRef(TemplateNode? Node, string? Path, Type? ComponentType, int ComponentIndex = 0) : TemplateValue;

/// <summary>A list or array of stored values.</summary>
public sealed record TemplateList(Type ElementType, List<object?> Items) : TemplateValue;

/// <summary>A plain serialisable class or struct, as its stored fields.</summary>
public sealed record TemplateStruct(Type Type, List<KeyValuePair<string, object?>> Fields) : TemplateValue;
