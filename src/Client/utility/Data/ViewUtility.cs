using Engine;

namespace Client.Library;

public static class ViewUtility
{
    /// <summary>The object's T, added when it has none.</summary>
    public static T AttachComponent<T>(SceneObject go) where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetOrAddComponent<T>();
    }
}
