namespace Engine.UI;

/// <summary>How a root canvas is placed.</summary>
public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>The root of a UI subtree: where it draws (screen or world), its sorting layer and order, and its scale.</summary>
/// <remarks>
/// A root canvas in a screen mode covers the screen: its rectangle is the screen size divided by the scale factor.
/// A nested canvas draws with its parent unless it overrides sorting, when it sorts on its own layer and order.
/// </remarks>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> s_enabled = new();

    private RenderMode _renderMode;
    private string _sortingLayerName = "Default";
    private float _scaleFactor = 1;

    public RenderMode RenderMode { get => IsRootCanvas ? _renderMode : RootCanvas._renderMode; set => _renderMode = value; }
    /// <summary>The camera of a screen-space-camera or world-space canvas; without one a screen-space canvas draws as an overlay.</summary>
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100;
    public bool OverrideSorting { get; set; }
    public bool PixelPerfect { get; set; }
    public float ReferencePixelsPerUnit { get; set; } = 100;
    public int TargetDisplay { get; set; }

    /// <summary>The sorting layer by name; an unknown name selects "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = SortingLayer.IsValid(value) ? value! : "Default";
    }

    public int SortingLayerID { get => SortingLayer.NameToID(_sortingLayerName); set => _sortingLayerName = SortingLayer.IDToName(value); }
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; the canvas scaler sets it. A change re-meshes the graphics below (text is baked per pixel size).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            value = value > 0 ? value : 1;
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (IsAlive(this)) foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(true)) g.SetVerticesDirty();
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The top-most enabled canvas of this hierarchy.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose sorting this one draws with: itself when root or overriding, else its parent's.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting)
            {
                var p = c.ParentCanvas();
                if (p is null) break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>The sorting layer value (place from the back) this canvas draws on.</summary>
    public int EffectiveSortingLayerValue => SortingLayer.GetLayerValueFromName(SortingCanvas._sortingLayerName);
    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;

    /// <summary>The canvas's place in the last frame's drawing order of sorting groups, or -1.</summary>
    public int RenderOrder { get; internal set; } = -1;

    /// <summary>The camera that maps this canvas to the screen, or null for an overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == RenderMode.ScreenSpaceOverlay) return null;
            var cam = root.WorldCamera;
            return cam is not null && cam.IsActiveAndEnabled ? cam : null;
        }
    }

    internal int EnableSequence;
    private static int s_enableCounter;

    public static IReadOnlyList<Canvas> EnabledCanvases => s_enabled;

    /// <summary>Raised before the canvases are laid out and drawn each frame.</summary>
    public static event Action? WillRenderCanvases;

    internal static void RaiseWillRender() => WillRenderCanvases?.Invoke();

    /// <summary>Runs the pending layout and graphic rebuilds now.</summary>
    public static void ForceUpdateCanvases() => UISystem.RunLayout();

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas cv && cv.IsActiveAndEnabled) return cv;
        }
        return null;
    }

    protected override void Awake() => EnsureRectTransform();

    protected override void OnEnable()
    {
        EnableSequence = ++s_enableCounter;
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        NotifyHierarchy();
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        RenderOrder = -1;
        NotifyHierarchy();
    }

    protected override void OnDestroy() => s_enabled.Remove(this);

    private void NotifyHierarchy()
    {
        if (IsDestroyed) return;
        foreach (var b in SceneObject.GetComponentsInChildren<UIBehaviour>(true))
            if (!ReferenceEquals(b, this)) b.OnCanvasHierarchyChanged();
    }

    /// <summary>Places a root screen-space canvas over the screen (through its camera when it has one).</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas || _renderMode == RenderMode.WorldSpace) return;
        if (Transform is not RectTransform rt) return;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float s = _scaleFactor;
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / s, h / s);
        var cam = EventCamera;
        if (cam is null)
        {
            SetIfDifferent(rt, new Vector3(w / 2, h / 2, 0), Quaternion.identity, new Vector3(s, s, s));
            return;
        }
        float dist = PlaneDistance;
        float viewH = cam.Orthographic ? cam.OrthographicSize * 2 : 2 * dist * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float k = s * viewH / h;
        var pos = cam.Transform.Position + cam.Forward * dist;
        SetIfDifferent(rt, pos, cam.Transform.Rotation, new Vector3(k, k, k));
    }

    private static void SetIfDifferent(RectTransform rt, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != rot) rt.LocalRotation = rot;
        if (rt.Position != pos) rt.Position = pos;
    }

    internal static void ResetAll() { s_enabled.Clear(); WillRenderCanvases = null; }
}
