using Engine;

namespace Client.Library;

/// <summary>Helpers the scripts and lower parts use to arrange UI objects and switch them on and off.</summary>
public static partial class EngineHelper
{
    /// <summary>Makes the object fill its parent: rect transform with anchors (0,0)-(1,1), zero position and size delta, scale one.</summary>
    public static void SetAdaption(SceneObject obj)
    {
        var rt = obj.GetOrAddComponent<RectTransform>();
        rt.AnchoredPosition = Vector2.zero;
        rt.SizeDelta = Vector2.zero;
        rt.LocalScale = Vector3.one;
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.one;
    }

    /// <summary>Sets the active flag only when it differs.</summary>
    public static void SetSelfActive(this SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active) obj.SetActive(active);
    }

    /// <summary>Like <see cref="SetSelfActive"/>, and nothing for an absent or destroyed object.</summary>
    public static void SafeSetActive(SceneObject? target, bool active)
    {
        if (target == null) return;
        SetSelfActive(target, active);
    }

    /// <summary>The existing component of type T or a new one.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component => obj.GetOrAddComponent<T>();

    /// <summary>Local scale one and a zero anchored position.</summary>
    public static void SetUIDefaultRectTransform(RectTransform rect)
    {
        rect.LocalScale = Vector3.one;
        rect.AnchoredPosition = Vector2.zero;
        rect.LocalPosition = new Vector3(rect.LocalPosition.x, rect.LocalPosition.y, 0);
    }

    public static void SetUILocalPosition(Transform transform, float x, float y) => transform.LocalPosition = new Vector3(x, y, 0);
}
