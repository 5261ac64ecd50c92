/*
 * Arranges child rectangles in a row or column in two phases per axis, driven by LayoutRebuilder.
 * The calculate methods collect the children and add up minimum, preferred and flexible totals,
 * which an enclosing group or fitter can read; the set methods then divide the group's actual size
 * using those same totals. The horizontal calculation must come first, because it fills
 * RectChildren, which the three later steps reuse. Axis 0 is x and axis 1 is y throughout, and
 * property setters only mark the layout for rebuild.
 */
namespace Engine.UI;

/// <summary>Base of layout groups: padding, child alignment, the laid-out children and the sizes the group reports.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment;
    private readonly Vector2[] _total = new Vector2[3]; // min, preferred, flexible per axis (x, y)
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal in hierarchy order and then kept, so it reflects
    /// the children as they were at the last horizontal calculation.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = new();

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => EnsureRectTransform();

    protected override void Awake() => EnsureRectTransform();

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (t is not RectTransform rt || !t.SceneObject.ActiveInHierarchy) continue;
            bool ignore = false;
            var comps = t.SceneObject.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ILayoutIgnorer ig && comps[k] is Behaviour { IsActiveAndEnabled: true } && ig.IgnoreLayout) { ignore = true; break; }
            if (!ignore) RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _total[0].x;
    public virtual float PreferredWidth => _total[1].x;
    public virtual float FlexibleWidth => _total[2].x;
    public virtual float MinHeight => _total[0].y;
    public virtual float PreferredHeight => _total[1].y;
    public virtual float FlexibleHeight => _total[2].y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _total[0].x : _total[0].y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _total[1].x : _total[1].y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _total[2].x : _total[2].y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _total[0].x = min; _total[1].x = preferred; _total[2].x = flexible; }
        else { _total[0].y = min; _total[1].y = preferred; _total[2].y = flexible; }
    }

    /// <summary>
    /// The anchor value is read as a cell of a 3 by 3 grid: the remainder gives the column and the
    /// integer division the row, each turned into 0, 0.5 or 1. Value 5 gives 5 % 3 = 2, so 1
    /// (right), and 5 / 3 = 1, so 0.5 (middle).
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.width : RectTransform.Rect.height;
        // With width 200, padding 10 on both sides and content 100, the surplus is 80, and
        // centring starts the content at 10 + 40 = 50. Content that is too large makes the surplus
        // negative, so centred or far-edge content starts before the padding.
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        float size = axis == 0 ? rect.SizeDelta.x : rect.SizeDelta.y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places and sizes a child along an axis from the left or top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Marks the group's layout for rebuild.</summary>
    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// Bypasses SetDirty, which does nothing once IsActive is false, so that an enclosing group can
    /// still respond to this one switching off.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    protected internal override void OnRectTransformDimensionsChange() { if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetDirty(); }
    protected override void OnTransformChildrenChanged() => SetDirty();
}

/// <summary>Common base of the horizontal and vertical groups: spacing, child control, force-expand and scale use.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// By default the group sets its children's sizes, stretches them over spare space and ignores
    /// their scale.
    /// </summary>
    private bool _forceW = true, _forceH = true, _controlW = true, _controlH = true, _scaleW, _scaleH, _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _forceW; set { _forceW = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _forceH; set { _forceH = value; SetDirty(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; SetDirty(); } }
    public bool ChildScaleWidth { get => _scaleW; set { _scaleW = value; SetDirty(); } }
    public bool ChildScaleHeight { get => _scaleH; set { _scaleH = value; SetDirty(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; SetDirty(); } }

    private void GetChildSizes(RectTransform child, int axis, bool control, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // A child that is not controlled counts with its present SizeDelta as both minimum and
            // preferred size, so it neither shrinks nor grows.
            min = axis == 0 ? child.SizeDelta.x : child.SizeDelta.y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        // Force-expand gives a child at least one share of the spare space but keeps a larger
        // flexible value: 0 becomes 1, while 3 stays 3.
        if (forceExpand) flexible = Math.Max(flexible, 1);
    }

    private float ScaleOf(RectTransform child, int axis, bool useScale) => useScale ? (axis == 0 ? child.LocalScale.x : child.LocalScale.y) : 1;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool useScale = axis == 0 ? _scaleW : _scaleH;
        bool force = axis == 0 ? _forceW : _forceH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the stacking direction. A column (isVertical) gives true
        // for axis 0 and false for axis 1; a row gives the reverse. Across, the largest child
        // decides the totals; along, the children add up.
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
            float s = ScaleOf(child, axis, useScale);
            if (alongOther)
            {
                totalMin = Math.Max(min * s + combinedPadding, totalMin);
                totalPreferred = Math.Max(pref * s + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flex, totalFlexible);
            }
            else
            {
                // Spacing is added after each child and one surplus gap is taken off after the
                // loop. With padding 20, spacing 10 and minimums 50 and 70, the sum is 20 + 60 +
                // 80 - 10 = 150. The totals include the padding, which SetChildrenAlongAxis relies
                // on.
                totalMin += min * s + _spacing;
                totalPreferred += pref * s + _spacing;
                totalFlexible += flex;
            }
        }
        if (!alongOther && RectChildren.Count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        // Keeps preferred from falling below minimum, so the range that SetChildrenAlongAxis
        // interpolates over is not negative.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.width : rect.height;
        bool control = axis == 0 ? _controlW : _controlH;
        bool useScale = axis == 0 ? _scaleW : _scaleH;
        bool force = axis == 0 ? _forceW : _forceH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
                float s = ScaleOf(child, axis, useScale);
                // A flexible child may fill the inner space, while others stop at their preferred
                // size. With size 200, inner 180, minimum 50 and preferred 100, a child with
                // flexible 0 gets 100 and one with flexible 1 gets 180.
                float required = Mathf.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required * s);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float cur = axis == 0 ? child.SizeDelta.x : child.SizeDelta.y;
                    // The child keeps its own size and is aligned inside the slot worked out for
                    // it: a slot of 180, a child of 100 and alignment 0.5 shift it by 40.
                    SetChildAlongAxis(child, axis, start + (required - cur) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMul = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole run of children is shifted by the
            // alignment. The padding is subtracted because the preferred total already contains it
            // and GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMul = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        // Below the preferred total, children shrink together from preferred towards minimum. Size
        // 150 between totals 100 and 200 gives 0.5, so a child with minimum 40 and preferred 80
        // gets 60. Equal totals skip the division by zero, and the minimums are used.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only the order in which children take their places; the run still
            // starts at the left or top.
            var child = RectChildren[_reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
            float s = ScaleOf(child, axis, useScale);
            float childSize = Mathf.Lerp(min, pref, lerp) + flex * flexMul;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float cur = axis == 0 ? child.SizeDelta.x : child.SizeDelta.y;
                SetChildAlongAxis(child, axis, pos + (childSize - cur) * alignment);
            }
            // The position advances by the scaled size, whereas the rectangle received the
            // unscaled one, so a child of 100 at scale 0.5 takes up 50 plus spacing.
            pos += childSize * s + _spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call must come first, since it refills RectChildren, which CalcAlongAxis adds up;
    /// the vertical calculation reuses that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
