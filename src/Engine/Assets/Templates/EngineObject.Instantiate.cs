namespace Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Clones a live object tree: stored members are copied and references inside the tree point into the clone.
    /// Without a parent the clone takes the original's world placement.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!IsAlive(original)) throw new ArgumentException("the object to clone is destroyed or null", nameof(original));
        var clone = TemplateInstantiator.Instantiate(TemplateCapture.Capture(original), parent, worldPositionStays);
        if (parent is null && original.Transform.Parent is not null)
        {
            clone.Transform.Position = original.Transform.Position;
            clone.Transform.Rotation = original.Transform.Rotation;
        }
        return clone;
    }

    /// <summary>Creates the live objects of a template.</summary>
    public static SceneObject Instantiate(SceneTemplate template, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!IsAlive(template)) throw new ArgumentException("the template is destroyed or null", nameof(template));
        return template.Instantiate(parent, worldPositionStays);
    }

    /// <summary>Clones the object a component is on and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        if (!IsAlive(original)) throw new ArgumentException("the component to clone is destroyed or null", nameof(original));
        var clone = Instantiate(original.SceneObject, parent, worldPositionStays);
        var index = original.SceneObject.Components.Where(c => c.GetType() == original.GetType()).ToList().IndexOf(original);
        return (T)clone.Components.Where(c => c.GetType() == original.GetType()).ElementAt(Math.Max(0, index));
    }
}
