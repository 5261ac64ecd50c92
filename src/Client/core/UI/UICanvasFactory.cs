using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Library;

/// <summary>Builds the root canvases start-up and the update panel create: screen space through the main camera on "UILayer", fitted to 640 x 1136, with the client's raycaster.</summary>
internal static class UICanvasFactory
{
    public static SceneObject CreateUILayerCanvas(string name)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "UILayer";
        go.AddComponent<CanvasScreenFitter>();
        var scaler = go.GetOrAddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);
        go.AddComponent<UIRaycaster>();
        return go;
    }
}
