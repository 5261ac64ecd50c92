namespace Engine;

/// <summary>A transform laid out as a rectangle relative to its parent's rectangle.</summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; RectChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; RectChanged(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; RectChanged(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; RectChanged(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; RectChanged(); } }

    /// <summary>The parent's rectangle size, or zero for a root.</summary>
    protected Vector2 ParentSize => Parent is RectTransform p ? p.Rect.size : Vector2.zero;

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

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta;
        }
    }

    /// <summary>Called whenever anchors, pivot, position or size change.</summary>
    protected virtual void RectChanged() { }
}
