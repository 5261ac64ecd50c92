/*
 * Lets an object state its own layout sizes, or size itself from the sizes its elements state.
 * LayoutElement only stores values, so its calculate methods are empty and LayoutUtility reads its
 * properties by priority. ContentSizeFitter is called back by LayoutRebuilder, horizontal before
 * vertical, and Fit writes the size it looks up into the rectangle. Both announce changes by
 * marking the layout for rebuild, so a new value takes effect when that rebuild runs.
 */
namespace Engine.UI;

/// <summary>Overrides an object's layout sizes (negative: no opinion) or takes it out of layout.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;
    /// <summary>
    /// LayoutUtility skips negative values, so a new element changes nothing until a property is
    /// set.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// Outranks the 0 that LayoutGroup reports: a group with a minimum of 120 beside an element
    /// with MinWidth 50 gives 50.
    /// </summary>
    private int _priority = 1;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; SetDirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; SetDirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; SetDirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; SetDirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; SetDirty(); } }
    public int LayoutPriority { get => _priority; set { _priority = value; SetDirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void Awake() => EnsureRectTransform();
    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// SetDirty returns early when IsActive is false, so switching off marks the layout directly;
    /// otherwise the sizes given under this override could remain.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(SceneObject.Transform as RectTransform);
    protected override void OnTransformParentChanged() => SetDirty();

    private void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(SceneObject.Transform as RectTransform);
    }
}

/// <summary>Sizes its own rectangle to its minimum or preferred layout size.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; SetDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; SetDirty(); } }

    protected override void Awake() => EnsureRectTransform();
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(SceneObject.Transform as RectTransform);
    /// <summary>
    /// Fit itself changes the rectangle, so size changes during a layout rebuild must not ask for
    /// another one.
    /// </summary>
    protected internal override void OnRectTransformDimensionsChange() { if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetDirty(); }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The axis number is cast straight to RectTransform.Axis, so 0 has to stay horizontal and
        // 1 vertical there.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
    }
}
