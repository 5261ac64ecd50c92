using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI tests on the headless host (640 x 1136 screen, overlay canvases: screen = canvas units).</summary>
internal static class UIKit
{
    public static Canvas NewCanvas(string name = "Canvas", string layer = "Default", int order = 0, bool raycaster = true)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.RenderMode = RenderMode.ScreenSpaceOverlay;
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child rect centred on the given screen point (with an overlay canvas at scale 1).</summary>
    public static RectTransform Child(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 centre, Vector2 size) where T : Component =>
        Child(parent, name, centre, size).SceneObject.AddComponent<T>();

    public static Button NewButton(Component parent, string name, Vector2 centre, Vector2 size, Color? color = null)
    {
        var rt = Child(parent, name, centre, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color ?? Color.white;
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>A press and release at a point, each in its own frame, then one more frame.</summary>
    public static void Click(HeadlessHost host, Vector2 p)
    {
        host.Input.PointerDown(p);
        host.RunFrames(1);
        host.Input.PointerUp(p);
        host.RunFrames(1);
    }

    /// <summary>Drags from a to b in steps, one frame each.</summary>
    public static void Drag(HeadlessHost host, Vector2 a, Vector2 b, int steps = 5)
    {
        host.Input.PointerDown(a);
        host.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            host.Input.MoveMouse(Vector2.Lerp(a, b, i / (float)steps));
            host.RunFrames(1);
        }
        host.Input.PointerUp(b);
        host.RunFrames(1);
    }

    public static HeadlessHost NewHost(int w = 640, int h = 1136) => new(new HostOptions { MirrorLog = false }, w, h);
}
