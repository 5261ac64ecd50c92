namespace Engine;

/// <summary>A scene-object template (an object tree kept outside the scene) that is cloned into live objects.</summary>
public sealed class SceneTemplate : DataObject
{
    public TemplateNode Root { get; private set; } = new();

    public static SceneTemplate Create(string name, TemplateNode root) => new() { Name = name, Root = root };

    /// <summary>Reads a template from its text; asset references resolve through <paramref name="resolveAsset"/>.</summary>
    public static SceneTemplate Parse(string name, string text, Func<string, Type, EngineObject?>? resolveAsset = null) =>
        Create(name, TemplateReader.Read(text, resolveAsset, name));

    /// <summary>A template of a live object tree, as it is now.</summary>
    public static SceneTemplate FromObject(SceneObject live) => Create(live.Name, TemplateCapture.Capture(live));

    public string ToText() => TemplateWriter.Write(Root);

    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"template {Name} has been destroyed");
        return TemplateInstantiator.Instantiate(Root, parent, worldPositionStays);
    }
}
