namespace Engine.UI;

/// <summary>A graphic that rect masks above it clip; it reports when it becomes wholly clipped (culled).</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool _culled;

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>Raised with true when the graphic became wholly clipped, false when it shows again.</summary>
    public UIEvent<bool> OnCullStateChanged { get; } = new();

    internal void SetCulled(bool culled)
    {
        if (_culled == culled) return;
        _culled = culled;
        OnCullStateChanged.Invoke(culled);
    }
}

/// <summary>Base of components that change their graphic's mesh.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? _graphic;

    protected Graphic? Graphic => _graphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => Graphic?.SetVerticesDirty();
    protected override void OnDisable() => Graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}

/// <summary>Clips the graphics below it to its rectangle and keeps raycasts outside it from reaching them.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    /// <summary>Insets of the clip area: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public RectTransform RectTransform => EnsureRectTransform();

    protected override void Awake() => EnsureRectTransform();

    /// <summary>The clip area in the mask's local space.</summary>
    public Rect LocalClipRect
    {
        get
        {
            var r = RectTransform.Rect;
            return Rect.MinMaxRect(r.xMin + Padding.x, r.yMin + Padding.y, r.xMax - Padding.z, r.yMax - Padding.w);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        return LocalClipRect.Contains(local);
    }
}
