namespace Engine.UI;

/// <summary>Base of UI components: told of rectangle, parent, children and canvas-group changes.</summary>
public abstract class UIBehaviour : Behaviour, IParentChangeListener, IChildrenChangeListener
{
    /// <summary>True while the component is enabled on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>Its rect transform, or nil when destroyed or not on a rect transform.</summary>
    public RectTransform? RectTransformOrNull => EngineObject.IsAlive(this) ? SceneObject.Transform as RectTransform : null;

    void IParentChangeListener.OnTransformParentChanged() { if (!IsDestroyed) World.Guard(this, "OnTransformParentChanged", OnTransformParentChanged); }
    void IChildrenChangeListener.OnTransformChildrenChanged() { if (!IsDestroyed) World.Guard(this, "OnTransformChildrenChanged", OnTransformChildrenChanged); }

    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }

    /// <summary>Called when a canvas group above changed its alpha, interactable or raycast flags.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>Called when the canvas above was enabled, disabled or changed.</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    /// <summary>The object's rect transform, swapping the plain transform in when needed.</summary>
    protected RectTransform EnsureRectTransform() => SceneObject.Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();
}
