using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Library;

/// <summary>The UI's named root canvases, the counted input lock over "SuperBlock", the delayed loading mask and the glass backdrops.</summary>
public class RootManager : SingletonBehaviour<RootManager>
{
    /// <summary>Seconds of game time between a loading request and the mask appearing.</summary>
    public static float LoadWaitTime = 0.4f;

    /// <summary>The root canvases by name.</summary>
    public Dictionary<string, Canvas> rootNameDic = new();
    /// <summary>The root canvases' names by canvas.</summary>
    public Dictionary<Canvas, string> rootCanvasDic = new();

    private int _lockCnt;
    private int _maskCnt;
    private bool _showLoading;
    private Empty4Raycast? _superBlock;
    private SceneObject? _loadingMask;
    private RawImage? _glass;
    private ScreenCaptureImage? _capturedImage;
    private MsgAction? _onShowLoading;

    /// <summary>The lock count (never below 0).</summary>
    internal int LockCount => _lockCnt;
    internal int MaskCount => _maskCnt;

    protected override void AfterAwake() { }

    private MsgAction ShowLoadingHandler => _onShowLoading ??= OnShowLoading;

    /// <summary>The root canvas of that name, created on the given sorting layer when missing (an existing one keeps its layer).</summary>
    public Canvas CreateCanvasRoot(string name, string layerName)
    {
        if (rootNameDic.TryGetValue(name, out var existing) && existing) return existing;
        var go = new SceneObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = layerName;
        go.AddComponent<CanvasScreenFitter>();
        rootNameDic[name] = canvas;
        rootCanvasDic[canvas] = name;
        return canvas;
    }

    /// <summary>The raycast catcher: the first active <see cref="Empty4Raycast"/> in "SuperBlock" (itself included), found again when destroyed.</summary>
    private Empty4Raycast? superBlock
    {
        get
        {
            if (_superBlock) return _superBlock;
            _superBlock = null;
            var sb = SceneObject.Find("SuperBlock");
            if (sb is null) return null;
            var catcher = sb.GetComponentInChildren<Empty4Raycast>();
            if (catcher is null) return null;
            catcher.RaycastTarget = false;
            _superBlock = catcher;
            return catcher;
        }
    }

    private void SyncSuperBlockState()
    {
        var sb = superBlock;
        if (sb is not null) sb.RaycastTarget = _lockCnt > 0;
    }

    /// <summary>Takes (true) or gives back (false) one input lock; the count never drops below 0.</summary>
    public void EnableSuperBlock(bool enable)
    {
        if (enable) _lockCnt++;
        else if (_lockCnt > 0) _lockCnt--;
        SyncSuperBlockState();
    }

    /// <summary>Drops every input lock at once.</summary>
    public void ForceDisableSuperBlock()
    {
        _lockCnt = 0;
        SyncSuperBlockState();
    }

    /// <summary>Listens for the loading-indicator message.</summary>
    /// <summary>A new instance of a built-in template, or null (logged) when it is missing.</summary>
    private static SceneObject? InstantiateBuiltin(string path)
    {
        var template = BuiltinResources.Load<SceneTemplate>(path);
        if (template is null) { EngineLog.Error("Built-in template {0} not found", path); return null; }
        return template.Instantiate();
    }

    /// <summary>Starts listening for the loading mask (message 31).</summary>
    public void Init() => MsgCenter.Subscribe(SysMsgDef.Notify_Showloading, ShowLoadingHandler);

    private SceneObject? loadingMask
    {
        get
        {
            if (_loadingMask) return _loadingMask;
            _loadingMask = null;
            var catcher = superBlock;
            var mask = InstantiateBuiltin("Prefabs/LoadingMask");
            if (mask is null) return null;
            mask.SetActive(false);
            if (catcher is not null) mask.Transform.SetParent(catcher.Transform, false);
            mask.Transform.LocalScale = Vector3.one;
            if (mask.Transform is RectTransform rt)
            {
                rt.AnchoredPosition = Vector2.zero;
                rt.SizeDelta = Vector2.zero;
            }
            _loadingMask = mask;
            return mask;
        }
    }

    private void doShowLoading() => loadingMask?.SetActive(_maskCnt > 0);

    private void OnShowLoading(object? obj)
    {
        var show = (bool)obj!;
        _showLoading = show;
        if (!show)
        {
            if (_lockCnt > 0) _lockCnt--;
            SyncSuperBlockState();
            if (_maskCnt > 0) _maskCnt--;
            doShowLoading();
            return;
        }
        _lockCnt++;
        SyncSuperBlockState();
        _maskCnt++;
        StartRoutine(ShowAfterWait());
    }

    private System.Collections.IEnumerator ShowAfterWait()
    {
        yield return new WaitForSeconds(LoadWaitTime);
        if (_showLoading) doShowLoading();
    }

    /// <summary>Shows or hides a blurred copy of the screen behind the named root; `onFinish` gets whether it is shown.</summary>
    public void ShowGlassEffect(bool show, string rootName, Action<bool>? onFinish)
    {
        if (!rootNameDic.TryGetValue(rootName, out var root) || !root)
        {
            EngineLog.Error("没有" + rootName + "的canvas存在！");
            return;
        }
        if (!_glass)
        {
            var go = new SceneObject("Glass", typeof(RectTransform));
            _glass = go.AddComponent<RawImage>();
            go.AddComponent<Canvas>();
            go.SetActive(false);
        }
        var glassT = _glass!.Transform;
        if (!ReferenceEquals(glassT.Parent, root.Transform))
        {
            glassT.SetParent(root.Transform, false);
            _glass.SceneObject.Layer = LayerMask.NameToLayer("UI");
        }
        _lockCnt++;
        SyncSuperBlockState();
        void Done(bool v)
        {
            if (_lockCnt > 0) _lockCnt--;
            SyncSuperBlockState();
            onFinish?.Invoke(v);
        }
        void Failed()
        {
            if (_lockCnt > 0) _lockCnt--;
            SyncSuperBlockState();
        }
        TextureRender.instance.ShowRendererScreen(_glass, show, Done, Failed);
    }

    /// <summary>Shows or hides a captured (unblurred) copy of the screen behind the named root; `onFinish` gets whether it is shown.</summary>
    public void ShowCapGlassEffect(bool show, string rootName, Action<bool>? onFinish)
    {
        if (!rootNameDic.TryGetValue(rootName, out var root) || !root)
        {
            EngineLog.Error("没有" + rootName + "的canvas存在！");
            return;
        }
        if (!_capturedImage)
        {
            var go = InstantiateBuiltin("Prefabs/CaptureImage");
            if (go is null) return;
            go.Name = "_capturedImage";
            _capturedImage = go.GetComponentInChildren<ScreenCaptureImage>(true);
            if (_capturedImage is null) { EngineLog.Error("Prefabs/CaptureImage has no screen-capture image"); return; }
        }
        var capT = _capturedImage!.SceneObject.Transform;
        if (!ReferenceEquals(capT.Parent, root.Transform))
        {
            capT.SetParent(root.Transform, false);
            capT.SceneObject.Layer = LayerMask.NameToLayer("UI");
        }
        if (show)
        {
            capT.SceneObject.SetActive(true);
            _capturedImage.Capture(() => onFinish?.Invoke(true));
        }
        else
        {
            _capturedImage.Release();
            capT.SceneObject.SetActive(false);
            onFinish?.Invoke(false);
        }
    }

    /// <summary>A new rect-transform object, neither parented nor recorded.</summary>
    public SceneObject CreateUIRoot(string name) => new(name, typeof(RectTransform));

    /// <summary>Destroys the children of the named roots, keeping the roots.</summary>
    public void RemoveObjByRootName(string[] nameList)
    {
        foreach (var name in nameList)
        {
            if (!rootNameDic.TryGetValue(name, out var root) || !root || root.Transform.ChildCount == 0) continue;
            DestroyImmediate(root.Transform.GetChild(0).SceneObject);
        }
    }

    /// <summary>Destroys the named roots with everything under them.</summary>
    public void RemoveRootByName(string[] nameList)
    {
        foreach (var name in nameList)
        {
            if (!rootNameDic.TryGetValue(name, out var root)) continue;
            if (root) DestroyImmediate(root.SceneObject);
            rootNameDic.Remove(name);
            // Both tables stay in step: an old canvas must not name a later root of the same name.
            rootCanvasDic.Remove(root);
        }
    }

    /// <summary>Destroys the root of this canvas with everything under it.</summary>
    public void RemoveRootByCanvas(Canvas canvas)
    {
        if (canvas is null || !rootCanvasDic.TryGetValue(canvas, out var name)) return;
        if (canvas) DestroyImmediate(canvas.SceneObject);
        rootCanvasDic.Remove(canvas);
        if (rootNameDic.TryGetValue(name, out var current) && ReferenceEquals(current, canvas)) rootNameDic.Remove(name);
    }

    /// <summary>Disposes every bound view under the roots, inactive ones included.</summary>
    public void Dispose()
    {
        foreach (var root in rootNameDic.Values.ToArray())
        {
            if (!root) continue;
            foreach (var binder in root.SceneObject.GetComponentsInChildren<IViewBinder>(true)) binder.Dispose();
        }
    }

    public override void Clear()
    {
        StopAllRoutines();
        foreach (var root in rootNameDic.Values.ToArray())
            if (root) DestroyImmediate(root.SceneObject);
        _loadingMask = null;
        _superBlock = null;
        rootNameDic.Clear();
        rootCanvasDic.Clear();
        _lockCnt = 0;
        _maskCnt = 0;
        _showLoading = false;
        SyncSuperBlockState();
        MsgCenter.Unsubscribe(SysMsgDef.Notify_Showloading, ShowLoadingHandler);
    }

    /// <summary>Builds the "SuperBlock" overlay a scene needs: a full-screen canvas above all UI with the raycast catcher on the object itself.</summary>
    /// <remarks>The catcher sits on "SuperBlock" itself, so removing SuperBlock's children (as start-up does) keeps it.</remarks>
    public static SceneObject CreateSuperBlock()
    {
        var go = new SceneObject("SuperBlock", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "WarnLayer";
        canvas.SortingOrder = 30000;
        go.AddComponent<CanvasScreenFitter>();
        go.AddComponent<UIRaycaster>();
        go.AddComponent<Empty4Raycast>().RaycastTarget = false;
        DontDestroyOnLoad(go);
        return go;
    }
}
