using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ScrollRectZedodi
{
    /// <summary>The content's spacing on the scroll axis (a linear group's, replaced by the grid's), read once.</summary>
    protected float contentSpacing
    {
        get
        {
            if (m_ContentSpacing >= 0) return m_ContentSpacing;
            m_ContentSpacing = 0;
            if (m_Content is { IsDestroyed: false } c)
            {
                if (c.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } linear) m_ContentSpacing = linear.Spacing;
                if (m_GridLayout is not null)
                    m_ContentSpacing = MathF.Abs(direction == MoveDirection.Vertical ? m_GridLayout.Spacing.y : m_GridLayout.Spacing.x);
            }
            return m_ContentSpacing;
        }
    }

    /// <summary>Slots per row: the content grid's fixed count, else 1; read once.</summary>
    protected int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCount > 0) return m_ContentConstraintCount;
            m_ContentConstraintCount = 1;
            if (m_Content?.SceneObject.GetComponent<GridLayoutGroup>() is { } g && g.ConstraintMode != GridLayoutGroup.Constraint.Flexible)
                m_ContentConstraintCount = g.ConstraintCount;
            return m_ContentConstraintCount;
        }
    }

    /// <summary>Spacing plus the grid cell's size on the axis (spacing alone without a grid).</summary>
    protected float GetGridSize()
    {
        if (m_GridLayout is null) return contentSpacing;
        return contentSpacing + (direction == MoveDirection.Horizontal ? m_GridLayout.CellSize.x : m_GridLayout.CellSize.y);
    }

    /// <summary>A slot's length on the axis: spacing plus the grid cell's or the item's preferred size.</summary>
    protected float GetSize(RectTransform item)
    {
        return direction switch
        {
            MoveDirection.Horizontal => contentSpacing + (m_GridLayout is not null ? m_GridLayout.CellSize.x : LayoutUtility.GetPreferredWidth(item)),
            MoveDirection.Vertical => contentSpacing + (m_GridLayout is not null ? m_GridLayout.CellSize.y : LayoutUtility.GetPreferredHeight(item)),
            _ => contentSpacing,
        };
    }

    private float StartPadding => m_GridLayout is null ? 0 : direction == MoveDirection.Horizontal ? m_GridLayout.Padding.Left : m_GridLayout.Padding.Top;

    /// <summary>Adds rows where the view passes the content and removes rows that left it by more than <see cref="threshold"/>.</summary>
    protected bool UpdateItems(Bounds viewBounds, Bounds contentBounds)
    {
        int axis = Axis;
        bool vertical = direction == MoveDirection.Vertical;
        float viewLow = Get(viewBounds.min, axis), viewHigh = Get(viewBounds.max, axis);
        float padding = StartPadding;
        float contentLow = Get(contentBounds.min, axis) + padding;
        // The horizontal high side adds the left padding, as the list always has.
        float contentHigh = vertical ? contentBounds.max.y - padding : contentBounds.max.x + padding;
        bool changed = false;

        if (viewLow < contentLow)
        {
            float s = vertical ? NewItemAtEnd(false) : NewItemAtStart(false);
            float size = s;
            while (s > 0 && contentLow - size > viewLow)
            {
                s = vertical ? NewItemAtEnd(false) : NewItemAtStart(false);
                size += s;
            }
            changed |= size > 0;
        }
        else if (viewLow > contentLow + threshold)
        {
            float s = vertical ? DeleteItemAtEnd() : DeleteItemAtStart();
            float size = s;
            while (s > 0 && viewLow > contentLow + threshold + size)
            {
                s = vertical ? DeleteItemAtEnd() : DeleteItemAtStart();
                size += s;
            }
            changed |= size > 0;
        }

        if (viewHigh > contentHigh)
        {
            float s = vertical ? NewItemAtStart(false) : NewItemAtEnd(false);
            float size = s;
            while (s > 0 && contentHigh + size < viewHigh)
            {
                s = vertical ? NewItemAtStart(false) : NewItemAtEnd(false);
                size += s;
            }
            changed |= size > 0;
        }
        else if (viewHigh < contentHigh - threshold)
        {
            float s = vertical ? DeleteItemAtStart() : DeleteItemAtEnd();
            float size = s;
            while (s > 0 && viewHigh < contentHigh - threshold - size)
            {
                s = vertical ? DeleteItemAtStart() : DeleteItemAtEnd();
                size += s;
            }
            changed |= size > 0;
        }
        return changed;
    }

    /// <summary>Adds one row before the first shown one; its size, 0 when the records start there.</summary>
    protected internal float NewItemAtStart(bool enableAlpha)
    {
        int cols = contentConstraintCount;
        if (totalCount >= 0 && itemTypeStart - cols < 0) return 0;
        float size = 0;
        for (int i = 0; i < cols; i++)
        {
            itemTypeStart--;
            var slot = CreateItemSlot(itemName!, m_Content!, enableAlpha);
            slot.BindValue(reverseDirection ? totalCount - itemTypeStart - 1 : itemTypeStart);
            slot.Transform.SetAsFirstSibling();
            size = MathF.Max(GetSize((RectTransform)slot.Transform), size);
        }
        if (!reverseDirection) ShiftContent(GetVector(size));
        if (size > 0 && threshold < size) threshold = size * 1.5f;
        return size;
    }

    /// <summary>Adds slots after the last shown one (completing its row, or a whole row); their size, 0 at the end of the records.</summary>
    protected internal float NewItemAtEnd(bool enableAlpha)
    {
        if (totalCount >= 0 && itemTypeEnd >= totalCount) return 0;
        int cols = contentConstraintCount;
        int n = cols - m_Content!.ChildCount % cols;
        float size = 0;
        for (int i = 0; i < n; i++)
        {
            var slot = CreateItemSlot(itemName!, m_Content, enableAlpha);
            slot.BindValue(reverseDirection ? totalCount - itemTypeEnd - 1 : itemTypeEnd);
            slot.Transform.SetAsLastSibling();
            size = MathF.Max(GetSize((RectTransform)slot.Transform), size);
            itemTypeEnd++;
            if (totalCount >= 0 && itemTypeEnd >= totalCount) break;
        }
        if (reverseDirection) ShiftContent(-GetVector(size));
        if (size > 0 && size > threshold) threshold = size * 1.1f;
        return size;
    }

    /// <summary>Removes the first row into the pool; its size (0 while moving with the last record shown, or with no rows).</summary>
    protected internal float DeleteItemAtStart()
    {
        if ((m_Dragging || m_Velocity != Vector2.zero) && totalCount >= 0 && itemTypeEnd >= totalCount) return 0;
        if (m_Content!.ChildCount == 0) return 0;
        int cols = contentConstraintCount;
        float size = 0;
        for (int i = 0; i < cols; i++)
        {
            var first = m_Content.GetChild(0);
            size = MathF.Max(GetSize((RectTransform)first), size);
            Recycle(first.SceneObject);
            itemTypeStart++;
            if (m_Content.ChildCount == 0) break;
        }
        if (!reverseDirection) ShiftContent(-GetVector(size));
        return size;
    }

    /// <summary>Removes the last row (up to a row boundary) into the pool; its size (0 while moving with the first row shown, or with no rows).</summary>
    protected internal float DeleteItemAtEnd()
    {
        int cols = contentConstraintCount;
        if ((m_Dragging || m_Velocity != Vector2.zero) && totalCount >= 0 && itemTypeStart < cols) return 0;
        if (m_Content!.ChildCount == 0) return 0;
        float size = 0;
        for (int i = 0; i < cols; i++)
        {
            var last = m_Content.GetChild(m_Content.ChildCount - 1);
            size = MathF.Max(GetSize((RectTransform)last), size);
            last.SceneObject.GetComponent<ItemSlot>()?.UnBindValue();
            Recycle(last.SceneObject);
            itemTypeEnd--;
            if (itemTypeEnd % cols == 0 || m_Content.ChildCount == 0) break;
        }
        if (reverseDirection) ShiftContent(GetVector(size));
        return size;
    }

    /// <summary>Puts a slot object into the list's pool: "Reset", under the hidden "slotParent"; its active flag is kept.</summary>
    public void Recycle(SceneObject obj)
    {
        var slot = obj.GetComponent<ItemSlot>();
        slot?.UnBindValue();
        obj.Transform.SetParent(UIItemGrid.PoolParent(ref _cycleParent, m_Content!), true);
        if (slot is not null) _itemPool.Add(slot);
    }

    /// <summary>A slot under <paramref name="content"/>: from the pool, else a new one made through the grid (fading in when asked).</summary>
    public ItemSlot CreateItemSlot(string name, Transform content, bool enableAlpha)
    {
        ItemSlot slot;
        bool fresh = false;
        if (_itemPool.Count > 0)
        {
            slot = _itemPool[0];
            _itemPool.RemoveAt(0);
            slot.UnBindValue();
        }
        else
        {
            slot = (Grid ?? throw new InvalidOperationException($"{SceneObject.Name}: the list's content has no UIItemGrid")).CreateItemSlot(name, null, true);
            fresh = true;
        }
        var t = slot.Transform;
        t.SetParent(content, true);
        t.LocalPosition = Vector3.zero;
        t.LocalScale = Vector3.one;
        if (!slot.SceneObject.ActiveSelf) slot.SceneObject.SetSelfActive(true);
        if (enableAlpha && fresh && enableAlphaOut)
        {
            var group = slot.SceneObject.GetOrAddComponent<CanvasGroup>();
            group.Alpha = 0;
            _tweeners.Add(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.15f).SetEase(Ease.Linear).SetTarget(group));
        }
        return slot;
    }
}
