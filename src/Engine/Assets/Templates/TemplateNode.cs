namespace Engine;

/// <summary>One object of a template tree: name, active flag, layer, tag, components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "New Object";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    /// <summary>Every node of the subtree, this one first, depth first.</summary>
    public IEnumerable<TemplateNode> Walk()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.Walk()) yield return d;
    }
}

/// <summary>One component of a template node: its type and its stored member values in order.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>Member name to stored value (see <see cref="TemplateValue"/> for the reference and list forms).</summary>
    public List<KeyValuePair<string, object?>> Fields { get; } = new();
}
