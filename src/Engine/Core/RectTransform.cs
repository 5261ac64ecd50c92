namespace Engine;

/// <summary>A transform laid out as a rectangle relative to its parent's rectangle.</summary>
/// <remarks>
/// The anchored position is the pivot's offset from the anchor reference point (the anchors' box in the parent's
/// rectangle, taken at the pivot). The local position follows from it and is kept in step both ways.
/// </remarks>
public class RectTransform : Transform
{
    /// <summary>An edge of the parent rectangle.</summary>
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    /// <summary>A layout axis.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Rect _lastRect;
    private bool _syncing;

    /// <summary>Raised after the rectangle's size or pivot changed (also when the parent's change moved it).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    /// <summary>The lower-left anchor, as a fraction of the parent's rect.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; RectChanged(); } }
    /// <summary>The upper-right anchor, as a fraction of the parent's rect.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; RectChanged(); } }
    /// <summary>The point the rect is placed, rotated and scaled around, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; RectChanged(); } }
    /// <summary>The pivot's position relative to the anchors.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; RectChanged(); } }
    /// <summary>The size beyond the span of the anchors (with both anchors at one point: the size).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; RectChanged(); } }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, LocalPosition.z);
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y);
            var lp = LocalPosition;
            if (lp.z != value.z) { _syncing = true; try { LocalPosition = new Vector3(lp.x, lp.y, value.z); } finally { _syncing = false; } }
            RectChanged();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
            RectChanged();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vector2.Scale(d, _pivot);
            RectChanged();
        }
    }

    /// <summary>The parent's rectangle, or an empty one for a root or a plain parent.</summary>
    protected Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>The parent's rectangle size, or zero for a root.</summary>
    protected Vector2 ParentSize => ParentRect.size;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var ps = ParentSize;
            var size = new Vector2((_anchorMax.x - _anchorMin.x) * ps.x + _sizeDelta.x, (_anchorMax.y - _anchorMin.y) * ps.y + _sizeDelta.y);
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Fills four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("corners needs 4 elements");
        var r = Rect;
        corners[0] = new Vector3(r.xMin, r.yMin);
        corners[1] = new Vector3(r.xMin, r.yMax);
        corners[2] = new Vector3(r.xMax, r.yMax);
        corners[3] = new Vector3(r.xMax, r.yMin);
    }

    /// <summary>Fills four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(corners[i].x, corners[i].y, corners[i].z), m);
            corners[i] = new Vector3(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Anchors to one parent edge and sets the inset from it and the size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        Set(ref _anchorMin, axis, anchor);
        Set(ref _anchorMax, axis, anchor);
        Set(ref _sizeDelta, axis, size);
        float piv = axis == 0 ? _pivot.x : _pivot.y;
        Set(ref _anchoredPosition, axis, end ? -inset - size * (1 - piv) : inset + size * piv);
        RectChanged();
    }

    /// <summary>Sets the rectangle's size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var ps = ParentSize;
        float span = a == 0 ? (_anchorMax.x - _anchorMin.x) * ps.x : (_anchorMax.y - _anchorMin.y) * ps.y;
        Set(ref _sizeDelta, a, size - span);
        RectChanged();
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.x = value; else v.y = value;
    }

    /// <summary>Recomputes the local position and tells listeners now instead of waiting for the next change.</summary>
    public void ForceUpdateRectTransforms() { SyncLocalPosition(); NotifyIfRectChanged(force: true); }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = _anchorMin + Vector2.Scale(_anchorMax - _anchorMin, _pivot);
        return new Vector2(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
    }

    private void SyncLocalPosition()
    {
        var want = AnchorReference() + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.x == want.x && lp.y == want.y) return;
        _syncing = true;
        try { LocalPosition = new Vector3(want.x, want.y, lp.z); }
        finally { _syncing = false; }
    }

    /// <summary>Called whenever anchors, pivot, position or size change.</summary>
    protected virtual void RectChanged()
    {
        SyncLocalPosition();
        NotifyIfRectChanged(force: false);
    }

    private void NotifyIfRectChanged(bool force)
    {
        var r = Rect;
        if (!force && r == _lastRect) return;
        _lastRect = r;
        if (!IsAttached) return;
        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled)
                World.Guard(b, "OnRectTransformDimensionsChange", b.OnRectTransformDimensionsChange);
        DimensionsChanged?.Invoke(this);
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rc) rc.ParentRectChanged();
    }

    private void ParentRectChanged()
    {
        SyncLocalPosition();
        NotifyIfRectChanged(force: false);
    }

    private bool IsAttached { get { try { _ = SceneObject; return true; } catch (InvalidOperationException) { return false; } } }

    protected override void OnTransformChanged()
    {
        base.OnTransformChanged();
        if (_syncing) return;
        if (_skipNextDerive) { _skipNextDerive = false; return; }
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
    }

    private Transform? _previousParent;

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        if (_previousParent is RectTransform old && !ReferenceEquals(old, Parent) && !old.IsDestroyed) old.OnChildrenChanged();
        _previousParent = Parent;
        if (!ParentChangeKeptWorld)
        {
            SyncLocalPosition();
            _skipNextDerive = true; // the base's following change notice must not re-derive the anchored position
        }
        NotifyIfRectChanged(force: false);
        NotifyParentChanged(this);
    }

    private bool _skipNextDerive;

    private static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.SceneObject.ComponentList)
            if (c is IParentChangeListener l) l.OnTransformParentChanged();
        foreach (var child in t.ChildList) NotifyParentChanged(child);
    }

    protected override void OnChildrenChanged()
    {
        base.OnChildrenChanged();
        if (!IsAttached) return;
        foreach (var c in SceneObject.ComponentList)
            if (c is IChildrenChangeListener l) l.OnTransformChildrenChanged();
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta;
        }
        else
        {
            var lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.x, lp.y) - AnchorReference();
        }
        _lastRect = Rect;
        _previousParent = Parent;
    }
}

/// <summary>A component told when its transform (or an ancestor) moved to another parent.</summary>
public interface IParentChangeListener
{
    void OnTransformParentChanged();
}

/// <summary>A component told when its transform's children were added, removed or reordered.</summary>
public interface IChildrenChangeListener
{
    void OnTransformChildrenChanged();
}
