using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ScrollRectZedodi
{
    private void UpdateScrollbarVisibility()
    {
        UpdateOneScrollbarVisibility(m_HorizontalScrollbar, m_HorizontalScrollbarVisibility, 0);
        UpdateOneScrollbarVisibility(m_VerticalScrollbar, m_VerticalScrollbarVisibility, 1);
    }

    // AutoHideAndExpandViewport hides like AutoHide; the viewport is never resized.
    private void UpdateOneScrollbarVisibility(Scrollbar? bar, ScrollbarVisibility visibility, int axis)
    {
        if (bar is not { IsDestroyed: false } || visibility == ScrollbarVisibility.Permanent) return;
        bool needed = Get(m_ContentBounds.size, axis) > Get(m_ViewBounds.size, axis) + 0.01f;
        if (bar.SceneObject.ActiveSelf != needed) bar.SceneObject.SetActive(needed);
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        UpdateOneScrollbar(m_HorizontalScrollbar, offset, 0);
        UpdateOneScrollbar(m_VerticalScrollbar, offset, 1);
    }

    private void UpdateOneScrollbar(Scrollbar? bar, Vector2 offset, int axis)
    {
        if (bar is not { IsDestroyed: false }) return;
        float contentSize = Get(m_ContentBounds.size, axis);
        bar.Size = contentSize > 0 && totalCount > 0
            ? Mathf.Clamp01((Get(m_ViewBounds.size, axis) - MathF.Abs(Get(offset, axis))) / contentSize * (itemTypeEnd - itemTypeStart) / totalCount)
            : 1;
        bar.SetValueWithoutNotify(axis == 0 ? horizontalNormalizedPosition : verticalNormalizedPosition);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    /// <summary>The position over all records, estimated from the shown rows; 0.5 for an empty list.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (totalCount <= 0 || itemTypeStart >= itemTypeEnd) return 0.5f;
            float e = m_ContentBounds.size.x / (itemTypeEnd - itemTypeStart);
            float start = m_ContentBounds.min.x - e * itemTypeStart;
            float all = e * totalCount, view = m_ViewBounds.size.x;
            if (all <= view) return start < m_ViewBounds.min.x ? 1 : 0;
            return (m_ViewBounds.min.x - start) / (all - view);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (totalCount <= 0 || itemTypeStart >= itemTypeEnd) return 0.5f;
            float e = m_ContentBounds.size.y / (itemTypeEnd - itemTypeStart);
            float top = m_ContentBounds.max.y + e * itemTypeStart;
            float all = e * totalCount, view = m_ViewBounds.size.y;
            if (all <= view) return top > m_ViewBounds.max.y ? 1 : 0;
            return (top - m_ViewBounds.max.y) / (all - view);
        }
        set => SetNormalizedPosition(value, 1);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (totalCount <= 0 || itemTypeStart >= itemTypeEnd || m_Content is not { IsDestroyed: false } c) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var local = c.LocalPosition;
        float p = Get(local, axis);
        float e = Get(m_ContentBounds.size, axis) / (itemTypeEnd - itemTypeStart);
        float all = e * totalCount;
        float next = axis == 1
            ? p - (m_ContentBounds.max.y + e * itemTypeStart - (all - m_ViewBounds.size.y) * value - m_ViewBounds.max.y)
            : p + m_ViewBounds.min.x - (all - m_ViewBounds.size.x) * value - (m_ContentBounds.min.x - e * itemTypeStart);
        if (MathF.Abs(p - next) <= 0.01f) return;
        c.LocalPosition = axis == 0 ? new Vector3(next, local.y, local.z) : new Vector3(local.x, next, local.z);
        m_Velocity = With(m_Velocity, axis, 0);
        UpdateBounds(true);
    }
}
