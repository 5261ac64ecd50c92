namespace Engine;

/// <summary>A part of a scene object; every component belongs to exactly one object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    public override string Name { get => _owner?.Name ?? base.Name; set { if (_owner is not null) _owner.Name = value; else base.Name = value; } }

    /// <summary>The tag of this component's scene object.</summary>
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>The first component of the type on the same scene object, or nil.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>The first component of the type on the same scene object, or nil.</summary>
    public Component? GetComponent(Type t) => SceneObject.GetComponent(t);
    /// <summary>The first component of the named type ("Engine.UI.Text") on the same scene object, or nil.</summary>
    public Component? GetComponent(string typeName) => SceneObject.GetComponent(typeName);
    /// <summary>Every component of the type on the same scene object.</summary>
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    /// <summary>The first component of the type on this object or below it, or nil.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of the type on this object and below it.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of the type on this object or above it, or nil.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Calls the component's lifecycle entry for its creation; behaviours override.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the active-in-hierarchy state of the owner may have changed.</summary>
    internal virtual void OnActiveChanged() { }

    /// <summary>Runs the component's own destroy callbacks (disable, destroy).</summary>
    internal virtual void RunDestroyCallbacks() { }

    internal override void DestroyNow()
    {
        if (_owner is null || this is Engine.Transform) { if (this is not Engine.Transform) MarkDestroyed(); return; }
        _owner.RemoveComponent(this);
    }
}
