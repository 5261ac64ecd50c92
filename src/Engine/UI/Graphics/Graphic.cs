namespace Engine.UI;

/// <summary>Lets a component veto a raycast hit at a screen point (masks, alpha tests).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Changes a graphic's mesh after the graphic filled it (gradients, outlines, shadows).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Replaces the material a graphic draws with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

/// <summary>Base of everything drawn on a canvas: colour, material, texture, a mesh it fills, and whether it takes raycasts.</summary>
[RequireComponent(typeof(RectTransform), typeof(CanvasRenderer))]
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    private static readonly VertexHelper s_vh = new();
    private Color _color = Color.white;
    private Material? _material;
    private CanvasRenderer? _renderer;
    private bool _vertsDirty = true, _materialDirty = true;

    /// <summary>The graphic's colour, multiplied into its vertices.</summary>
    public virtual Color Color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    /// <summary>Whether raycasts can hit this graphic.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>Kept for graphics that ask for the old mesh path; both paths fill through <see cref="OnPopulateMesh"/>.</summary>
    protected bool UseLegacyMeshGeneration { get; set; } = true;

    /// <summary>The material used when none is set.</summary>
    public virtual Material DefaultMaterial => Material.DefaultUI;

    /// <summary>The material it draws with (the default UI material when none is set).</summary>
    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetMaterialDirty(); }
    }

    /// <summary>The material after the object's material modifiers.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            var m = Material;
            foreach (var c in SceneObject.ComponentList)
                if (c is IMaterialModifier mod && c is Behaviour { IsActiveAndEnabled: true }) m = mod.GetModifiedMaterial(m);
            return m;
        }
    }

    /// <summary>The texture drawn; white for plain graphics.</summary>
    public virtual Texture MainTexture => Texture2D.WhiteTexture;

    /// <summary>The graphic's place among the graphics of its canvas in the last frame (greater is in front), or -1.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The graphic's place among all draws of the last frame (greater is in front), or -1.</summary>
    public int DrawOrder { get; internal set; } = -1;

    /// <summary>The canvas renderer that carries its mesh.</summary>
    public CanvasRenderer CanvasRenderer => _renderer ??= SceneObject.GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();

    /// <summary>Its rect transform.</summary>
    public RectTransform RectTransform => EnsureRectTransform();

    /// <summary>The nearest enabled canvas above (or on) the graphic's object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                foreach (var c in t.SceneObject.ComponentList)
                    if (c is Canvas cv && cv.IsActiveAndEnabled) return cv;
            return null;
        }
    }

    bool ICanvasElement.IsDestroyed => IsDestroyed;

    /// <summary>A local point moved onto the screen's pixel grid when the canvas draws pixel perfect (screen-space overlay); else as given.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.PixelPerfect || canvas.RenderMode == RenderMode.WorldSpace || canvas.ScaleFactor <= 0) return point;
        var world = Transform.TransformPoint(point);
        var screen = new Vector2(MathF.Round(world.x), MathF.Round(world.y));
        return Transform.InverseTransformPoint(screen);
    }

    protected override void Awake() { EnsureRectTransform(); _ = CanvasRenderer; }

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable()
    {
        Depth = -1; DrawOrder = -1;
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        _vertsDirty = _materialDirty = true;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnDestroy() => CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();
    protected override void OnTransformParentChanged() => SetAllDirty();
    protected internal override void OnCanvasHierarchyChanged() => SetAllDirty();

    /// <summary>Asks for a new layout, mesh and material next frame.</summary>
    public virtual void SetAllDirty() { SetLayoutDirty(); SetVerticesDirty(); SetMaterialDirty(); }

    /// <summary>Asks the layout to run again next frame.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>Asks for the mesh to be built again next frame.</summary>
    public virtual void SetVerticesDirty()
    {
        if (IsDestroyed) return;
        _vertsDirty = true;
        if (IsActiveAndEnabled) CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        _onDirtyVertices?.Invoke();
    }

    private Action? _onDirtyVertices;

    /// <summary>Calls back whenever the mesh is marked for rebuilding.</summary>
    public void RegisterDirtyVerticesCallback(Action action) => _onDirtyVertices += action;
    public void UnregisterDirtyVerticesCallback(Action action) => _onDirtyVertices -= action;

    /// <summary>Asks for the material to be applied again next frame.</summary>
    public virtual void SetMaterialDirty()
    {
        if (IsDestroyed) return;
        _materialDirty = true;
        if (IsActiveAndEnabled) CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <summary>Builds the mesh and material now, when asked for (the canvas update calls it).</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || IsDestroyed) return;
        if (_vertsDirty) { UpdateGeometry(); _vertsDirty = false; }
        if (_materialDirty) { UpdateMaterial(); _materialDirty = false; }
    }

    /// <summary>Called after the layout pass.</summary>
    public virtual void LayoutComplete() { }
    /// <summary>Called after the graphic rebuild pass.</summary>
    public virtual void GraphicUpdateComplete() { }

    /// <summary>Fills the mesh, lets the object's mesh modifiers change it, and hands it to the canvas renderer.</summary>
    protected virtual void UpdateGeometry()
    {
        var vh = s_vh;
        vh.Clear();
        var r = RectTransform.Rect;
        if (r.width >= 0 && r.height >= 0) OnPopulateMesh(vh);
        foreach (var c in SceneObject.ComponentList)
            if (c is IMeshModifier m && c is Behaviour { IsActiveAndEnabled: true }) m.ModifyMesh(vh);
        CanvasRenderer.SetVertices(vh);
    }

    protected virtual void UpdateMaterial() => CanvasRenderer.SetMaterial(MaterialForRendering, MainTexture);

    /// <summary>Runs the pending mesh and material rebuild now.</summary>
    public void ForceRebuild() { _vertsDirty = _materialDirty = true; Rebuild(CanvasUpdate.PreRender); }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Its rect in local coordinates.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Sizes the rect to its content (an image's sprite); nothing for other graphics.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Whether a screen point hits the graphic: its filters and those above it, and the canvas groups above, allow it.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool groupsCount = true;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is Canvas cv && cv.IsActiveAndEnabled && cv.OverrideSorting) stop = true;
                if (c is ICanvasRaycastFilter f && c is Behaviour { IsActiveAndEnabled: true })
                {
                    if (c is CanvasGroup) continue;
                    if (!f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
                }
                if (groupsCount && c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.BlocksRaycasts) return false;
                    if (g.IgnoreParentGroups) groupsCount = false;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Fades the renderer's tint towards a colour over real or game seconds (0: at once).</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (IsDestroyed || (!useRGB && !useAlpha)) return;
        var from = CanvasRenderer.Color;
        var to = targetColor;
        if (!useRGB) { to.r = from.r; to.g = from.g; to.b = from.b; }
        if (!useAlpha) to.a = from.a;
        ColorTweens.Start(CanvasRenderer, from, to, duration, ignoreTimeScale);
    }

    /// <summary>Fades the alpha to `alpha` over `duration` seconds (real time when `ignoreTimeScale`).</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = CanvasRenderer.Color; c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true, false);
    }
}

/// <summary>Runs tint fades of canvas renderers each frame before drawing.</summary>
internal static class ColorTweens
{
    private sealed class Fade { public CanvasRenderer R = null!; public Color From, To; public float Duration, Elapsed; public bool Real; }
    private static readonly List<Fade> s_fades = new();

    public static void Start(CanvasRenderer r, Color from, Color to, float duration, bool ignoreTimeScale)
    {
        s_fades.RemoveAll(f => ReferenceEquals(f.R, r));
        if (duration <= 0) { r.Color = to; return; }
        s_fades.Add(new Fade { R = r, From = from, To = to, Duration = duration, Real = ignoreTimeScale });
    }

    public static void Step()
    {
        for (int i = s_fades.Count - 1; i >= 0; i--)
        {
            var f = s_fades[i];
            if (f.R.IsDestroyed) { s_fades.RemoveAt(i); continue; }
            f.Elapsed += f.Real ? Time.UnscaledDeltaTime : Time.DeltaTime;
            var t = Mathf.Clamp01(f.Elapsed / f.Duration);
            f.R.Color = Color.Lerp(f.From, f.To, t);
            if (t >= 1) s_fades.RemoveAt(i);
        }
    }

    public static void Reset() => s_fades.Clear();
}
