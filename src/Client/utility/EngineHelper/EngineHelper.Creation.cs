using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class EngineHelper
{
    /// <summary>The object, or an error naming the argument when it is absent or destroyed.</summary>
    internal static T Need<T>(T? o, string what) where T : class
    {
        if (o is null || o is EngineObject e && !EngineObject.IsAlive(e)) throw new ArgumentNullException(what, $"{what} is absent");
        return o;
    }

    private static T Require<T>(SceneObject obj, string member) where T : Component =>
        Need(obj, nameof(obj)).GetComponent<T>() ?? throw new InvalidOperationException($"{member}: {obj.Name} has no {typeof(T).Name}");

    private static RectTransform RectOf(SceneObject obj, string member) =>
        Need(obj, nameof(obj)).Transform as RectTransform ?? throw new InvalidOperationException($"{member}: {obj.Name} has no RectTransform");

    /// <summary>Clones a cached view (inactive, under <paramref name="parent"/>), fills the parent with it and renders its canvas through the main camera.</summary>
    public static SceneObject CreateView(string viewName, Transform? parent)
    {
        var go = ObjectCache.instance.CreateObject(viewName, false, parent)
            ?? throw new InvalidOperationException($"CreateView: no clone of {viewName}");
        go.GetOrAddComponent<RectTransform>();
        SetAdaption(go);
        var canvas = go.GetComponent<Canvas>() ?? throw new InvalidOperationException($"CreateView: {viewName} has no Canvas");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        return go;
    }

    /// <summary>Clones a cached object, active, as the first sibling of <paramref name="transform"/>, filling their parent.</summary>
    public static SceneObject CreateObjectWithSibling(string viewName, Transform transform)
    {
        var go = ObjectCache.instance.CreateObject(viewName, true, Need(transform, nameof(transform)).Parent)
            ?? throw new InvalidOperationException($"CreateObjectWithSibling: no clone of {viewName}");
        go.Transform.SetSiblingIndex(0);
        SetAdaption(go);
        return go;
    }

    /// <summary>A new object carrying a canvas with its own sorting; modes other than 0 (overlay) render through <paramref name="camera"/> or the main camera.</summary>
    public static Canvas CreateCanvas(string canvasName, Transform? parent, string layer = "UI", string sortLayer = "UILayer", int sortOrder = 0,
        int renderMode = 2, Camera? camera = null)
    {
        var go = new SceneObject(canvasName, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = Vector3.one;
        go.Transform.LocalPosition = Vector3.zero;
        go.Transform.LocalEulerAngles = Vector3.zero;
        var l = LayerMask.NameToLayer(layer);
        if (l >= 0) go.Layer = l;
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = sortLayer;
        canvas.SortingOrder = sortOrder;
        canvas.RenderMode = renderMode is >= 0 and <= 2 ? (RenderMode)renderMode : RenderMode.WorldSpace;
        if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay) canvas.WorldCamera = camera ?? Camera.Main;
        return canvas;
    }

    /// <summary>A module object filling its parent, with an inactive child "render" holding a raw image on its own canvas.</summary>
    public static SceneObject CreateModule(string moduleName, Transform? parent, out RawImage rawImage)
    {
        var go = new SceneObject(moduleName, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        SetAdaption(go);
        var render = new SceneObject("render", typeof(RectTransform));
        render.Transform.SetParent(go.Transform, false);
        rawImage = render.AddComponent<RawImage>();
        rawImage.RaycastTarget = false;
        var canvas = render.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "UILayer";
        render.SetActive(false);
        return go;
    }

    /// <summary>A new UI object under <paramref name="parent"/> (world placement kept), last sibling, scale one.</summary>
    public static SceneObject CreateNewUISceneObject(string name, Transform? parent)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, true);
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = Vector3.one;
        return go;
    }

    public static Canvas AddCanvas(SceneObject obj)
    {
        var canvas = Need(obj, nameof(obj)).GetOrAddComponent<Canvas>();
        if (obj.GetComponent<UIRaycaster>() is null) obj.AddComponent<UIRaycaster>();
        return canvas;
    }

    public static void RemoveCanvas(SceneObject obj)
    {
        Need(obj, nameof(obj));
        if (obj.GetComponent<UIRaycaster>() is { } r) EngineObject.DestroyImmediate(r);
        if (obj.GetComponent<Canvas>() is { } c) EngineObject.DestroyImmediate(c);
    }

    public static UIItemGrid AddUIItemGrid(SceneObject obj) => Need(obj, nameof(obj)).GetOrAddComponent<UIItemGrid>();

    public static UpdateFollower AttachFollower(SceneObject actioner, Transform target, Vector3? pos = null)
    {
        var f = Need(actioner, nameof(actioner)).GetOrAddComponent<UpdateFollower>();
        f.FollowTarget = target;
        f.FollowPos = pos ?? Vector3.zero;
        return f;
    }

    /// <summary>Hands the object back to the object cache's pool, then destroys <paramref name="script"/> at once.</summary>
    public static void DoRecycleCommon(SceneObject obj, Component? script)
    {
        ObjectCache.instance.Recycle(Need(obj, nameof(obj)), null);
        if (script is not null && EngineObject.IsAlive(script)) EngineObject.DestroyImmediate(script);
    }

    public static void SafeDestorySceneObject(SceneObject? obj, bool Immediate = false)
    {
        if (obj is null || !EngineObject.IsAlive(obj)) return;
        if (Immediate) EngineObject.DestroyImmediate(obj); else EngineObject.Destroy(obj);
    }

    /// <summary>
    /// The first child named <paramref name="name"/> or name(Clone) (or, with <paramref name="contain"/>, whose name contains it),
    /// each child's own subtree searched for an exact match before the next child.
    /// </summary>
    public static Transform? FindContain(Transform root, string name, bool contain = false)
    {
        Need(root, nameof(root));
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            var n = child.SceneObject.Name;
            if (n == name || n == name + "(Clone)" || (contain && n.Contains(name, StringComparison.Ordinal))) return child;
            if (FindContain(child, name, false) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>The component named <paramref name="componentType"/> on the descendant at the path; absent when it lacks one.</summary>
    public static Component? GetComponentAtPath(this Transform target, string childPath, string componentType) =>
        DescendantAt(target, childPath).SceneObject.GetComponent(componentType);

    public static SceneObject GetSceneObjectAtPath(this Transform target, string childPath) => DescendantAt(target, childPath).SceneObject;

    private static Transform DescendantAt(Transform target, string childPath) =>
        Need(target, nameof(target)).Find(childPath) ?? throw new InvalidOperationException($"{target.SceneObject.Name} has no descendant at {childPath}");

    // ---- activation ----

    /// <summary>Sets the parent's flag; activating also switches <paramref name="view"/> itself on.</summary>
    public static void SetSceneObjectAndParentActive(SceneObject view, bool active)
    {
        Need(view, nameof(view));
        if (view.Transform.Parent is { } p) SetSelfActive(p.SceneObject, active);
        if (active && !view.ActiveSelf) view.SetActive(true);
    }

    public static bool ParentIsActive(SceneObject view) => Need(view, nameof(view)).Transform.Parent?.SceneObject.ActiveSelf ?? false;

    public static void SetParentToLastSibling(SceneObject view) => Need(view, nameof(view)).Transform.Parent?.SetAsLastSibling();

    /// <summary>Scale one when visible, zero otherwise; the object stays active.</summary>
    public static void SetUIVisible(SceneObject go, bool isVisible) =>
        Need(go, nameof(go)).Transform.LocalScale = isVisible ? Vector3.one : Vector3.zero;
}
