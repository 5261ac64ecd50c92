using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>UI, render and animation utilities for the scripts.</summary>
public static partial class StaticUtility
{
    /// <summary>The colour in HTML notation ("#" and 3, 4, 6 or 8 hex digits, or a colour name); opaque white when it does not parse.</summary>
    public static Color HexToColor(string hexColor) => ColorUtility.TryParseHtmlString(hexColor, out var c) ? c : Color.white;

    /// <summary>
    /// Shows or hides without rebuilding: an inactive object asked to show is activated; otherwise an object with a canvas
    /// group gets alpha 1 or 0 and raycast blocking on or off (its active flag unchanged); any other object its active flag.
    /// </summary>
    public static void OptimizeSetSceneObjectActive(SceneObject obj, bool active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveSelf && active)
        {
            obj.SetActive(true);
            return;
        }
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = active ? 1 : 0;
            group.BlocksRaycasts = active;
            return;
        }
        obj.SetActive(active);
    }
}
