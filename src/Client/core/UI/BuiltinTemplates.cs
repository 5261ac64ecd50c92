using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Object templates shipped with the application, built in code by name until the engine's built-in resources serve them.</summary>
/// <remarks>Each name maps to a factory that makes a new instance; replace the registrations when the template files land.</remarks>
public static class BuiltinTemplates
{
    private static readonly Dictionary<string, Func<SceneObject>> s_factories = new(StringComparer.Ordinal);

    static BuiltinTemplates() => RegisterDefaults();

    public static void Register(string name, Func<SceneObject> factory) => s_factories[name] = factory;

    public static bool Contains(string name) => s_factories.ContainsKey(name);

    /// <summary>A new instance of the named template, or null (logged) when none is registered.</summary>
    public static SceneObject? Instantiate(string name)
    {
        if (!s_factories.TryGetValue(name, out var f)) { EngineLog.Error("Built-in template {0} not found", name); return null; }
        return f();
    }

    private static void RegisterDefaults()
    {
        Register("Prefabs/LoadingMask", CreateLoadingMask);
        Register("Prefabs/CaptureImage", CreateCaptureImage);
    }

    /// <summary>A full-screen dimmed overlay with a centred loading caption, laid out by its stretched rectangle.</summary>
    private static SceneObject CreateLoadingMask()
    {
        var go = new SceneObject("LoadingMask", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.zero; rt.AnchorMax = Vector2.one; rt.SizeDelta = Vector2.zero;
        go.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var label = new SceneObject("Label", typeof(RectTransform));
        label.Transform.SetParent(go.Transform, false);
        var lrt = (RectTransform)label.Transform;
        lrt.SizeDelta = new Vector2(400, 60);
        var text = label.AddComponent<Text>();
        text.text = "加载中...";
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.white;
        text.RaycastTarget = false;
        return go;
    }

    /// <summary>An object carrying the screen-capture image, stretched over its parent.</summary>
    private static SceneObject CreateCaptureImage()
    {
        var go = new SceneObject("CaptureImage", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.zero; rt.AnchorMax = Vector2.one; rt.SizeDelta = Vector2.zero;
        go.AddComponent<ScreenCaptureImage>().RaycastTarget = false;
        return go;
    }
}
