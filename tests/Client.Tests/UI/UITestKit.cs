/*
 * Builds the canvases, rectangles and buttons that UI tests act on, and plays clicks on them.
 * Button builds on Rect, and both hang under a component the caller passes in. Positions count
 * from the parent's bottom-left corner, so they equal the screen points Click takes only if that
 * corner is at the screen origin.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>Builders for UI tests: overlay canvases at scale 1 on the 640 x 1136 headless screen (canvas units = pixels).</summary>
internal static class UITestKit
{
    public static Canvas Canvas(string name = "Canvas", string layer = "UILayer", int order = 0)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        go.AddComponent<UIRaycaster>();
        return c;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)go.Transform;
        // With both anchors in one corner, SizeDelta is the actual size, not a difference from the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    public static Button Button(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = Rect(parent, name, centre, size);
        var img = rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    public static void Click(HeadlessHost host, Vector2 p)
    {
        host.Input.PointerDown(p);
        // Press and release get a frame each, so the host handles them as separate events.
        host.RunFrames(1);
        host.Input.PointerUp(p);
        host.RunFrames(1);
    }
}
