using System.Collections;
using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ScrollRectZedodi
{
    /// <summary>Shows <paramref name="totalCount"/> records of template <paramref name="itemName"/>: keeps and rebinds the shown slots,
    /// or starts over with <paramref name="forceClean"/>; a frame routine (the grid runs it on the per-frame object).</summary>
    public IEnumerator RefreshItemSlots(int totalCount, string itemName, bool forceClean, bool toEnd, Action? _onComplete)
    {
        m_refreshing = true;
        if (m_scrollToCellCoroutine is not null)
        {
            StopRoutine(m_scrollToCellCoroutine);
            m_scrollToCellCoroutine = null;
        }
        if (forceClean)
        {
            RecycleAllChildren();
            ResetContentPos(Vector2.zero);
        }
        CollectActiveSlots();
        this.itemName = itemName;
        this.totalCount = totalCount;
        m_GridLayout ??= m_Content?.SceneObject.GetComponent<GridLayoutGroup>();
        StopMovement();
        yield return DoRefreshItemSlots(forceClean, toEnd);
        _onComplete?.Invoke();
        m_refreshing = false;
    }

    IEnumerator IItemSlotList.RefreshItemSlots(int count, string name, bool forceClean, bool toEnd, Action? onFinished) =>
        RefreshItemSlots(count, name, forceClean, toEnd, onFinished);

    private void RecycleAllChildren()
    {
        var c = m_Content!;
        for (int i = c.ChildCount - 1; i >= 0; i--) Recycle(c.GetChild(i).SceneObject);
    }

    private void CollectActiveSlots()
    {
        _activeItemPool.Clear();
        var c = m_Content!;
        for (int i = 0; i < c.ChildCount; i++)
            if (c.GetChild(i).SceneObject.GetComponent<ItemSlot>() is { } slot) _activeItemPool.Add(slot);
        if (reverseDirection) _activeItemPool.Reverse();
    }

    private void RecycleActiveSlots()
    {
        foreach (var slot in _activeItemPool)
            if (slot is { IsDestroyed: false }) Recycle(slot.SceneObject);
        _activeItemPool.Clear();
    }

    private float ViewSizeOnAxis => direction == MoveDirection.Vertical ? viewRect.Rect.height : viewRect.Rect.width;

    /// <summary>The fill of a refresh: after any drag ends, rebinds the kept slots or adds rows until the view is covered.</summary>
    public IEnumerator DoRefreshItemSlots(bool forceClean, bool toEnd)
    {
        while (m_Dragging) yield return null;
        if (_activeItemPool.Count > 0 && !forceClean)
        {
            float sizeToFill = GetSize((RectTransform)_activeItemPool[0].Transform) + ViewSizeOnAxis;
            yield return UpdateCoupleOfSlots(sizeToFill, 0, toEnd, -1);
            RecycleActiveSlots();
            yield break;
        }
        float pitch = MathF.Max(GetGridSize(), 1);
        float toFill = ViewSizeOnAxis, filled = 0;
        int index = _activeItemPool.Count > 0 ? _activeItemPool[0].m_index : 0;
        if (toEnd)
        {
            int delta = Mathf.RoundToInt(toFill / pitch);
            index = totalCount - delta;
            EngineLog.Info("{0} total {1} delta {2}", index, totalCount, delta);
            // Fewer records than the view holds: start at the first one, never at a negative record.
            if (index < 0) index = 0;
        }
        // Reverse lists fill upward from the row after record index, so record 0 is the bottom row (not left out).
        if (reverseDirection) index = totalCount - index;
        itemTypeStart = itemTypeEnd = index;
        while (toFill > filled)
        {
            if (IsDestroyed) yield break;
            if (!Enabled) break;
            float s = reverseDirection ? NewItemAtStart(true) : NewItemAtEnd(true);
            if (s <= 0) break;
            filled += s;
            if (!reverseDirection && !addItemsIn1Frame) yield return null;
        }
        if (IsDestroyed) yield break;
        if (!toEnd && Enabled && IsActive()) ResetContentPos(Vector2.zero);
        MoveToEndWhenRefreshed(toEnd, filled);
    }

    /// <summary>Rebinds the kept slots in place from the computed first record, then adds rows until <paramref name="sizeToFill"/> is covered.</summary>
    public IEnumerator UpdateCoupleOfSlots(float sizeToFill, float sizeFilled, bool toEnd, int startIndexP) =>
        UpdateCoupleOfSlots(sizeToFill, sizeFilled, toEnd, startIndexP, paced: true);

    private IEnumerator UpdateCoupleOfSlots(float sizeToFill, float sizeFilled, bool toEnd, int startIndexP, bool paced)
    {
        float size = 0;
        int cols = contentConstraintCount;
        var first = _activeItemPool[0];
        // Reverse lists count row positions from the top while their records run backwards.
        int index = reverseDirection ? totalCount - 1 - _activeItemPool[^1].m_index : first.m_index;
        float rowSize = GetSize((RectTransform)first.Transform);
        // A first slot without size counts as one row per unit of spacing, or per unit when there is no spacing.
        if (rowSize <= 0) rowSize = contentSpacing > 0 ? contentSpacing : 1;
        if (toEnd) index = totalCount - Mathf.RoundToInt(sizeToFill / rowSize);
        int start = startIndexP != -1 ? (reverseDirection ? totalCount - 1 - startIndexP : startIndexP) : Math.Max(index, 0);
        int rows = Mathf.CeilToInt(sizeToFill / rowSize);
        int lastRow = totalCount % cols == 0 ? cols : totalCount % cols;
        int needed = cols * (rows - 1) + lastRow;
        if (_activeItemPool.Count > needed) needed = _activeItemPool.Count / cols * cols;
        itemTypeStart = itemTypeEnd = Math.Min(Math.Max(totalCount - needed, 0), start);
        int updated = 0;
        if (!reverseDirection)
        {
            while (_activeItemPool.Count > 0 && Enabled)
            {
                var slot = _activeItemPool[0];
                _activeItemPool.RemoveAt(0);
                slot.BindValue(itemTypeEnd);
                itemTypeEnd++;
                updated++;
                size = MathF.Max(GetSize((RectTransform)slot.Transform), size);
                if (updated % cols == 0) sizeFilled += size;
                if (itemTypeEnd >= totalCount || sizeFilled > sizeToFill)
                {
                    MoveToEndWhenRefreshed(toEnd, sizeFilled);
                    yield break;
                }
                if (paced && !addItemsIn1Frame) yield return new WaitForEndOfFrame();
            }
        }
        else
        {
            // Reverse: the kept slots keep their row positions from the first one's, each showing its own record
            // (position p shows record totalCount - 1 - p), bottom slot first.
            itemTypeEnd = Math.Min(totalCount, start + _activeItemPool.Count);
            itemTypeStart = itemTypeEnd;
            while (_activeItemPool.Count > 0 && Enabled && itemTypeStart > 0)
            {
                var slot = _activeItemPool[0];
                _activeItemPool.RemoveAt(0);
                itemTypeStart--;
                slot.BindValue(totalCount - 1 - itemTypeStart);
                updated++;
                size = MathF.Max(GetSize((RectTransform)slot.Transform), size);
                if (updated % cols == 0) sizeFilled += size;
                if (sizeFilled > sizeToFill)
                {
                    MoveToEndWhenRefreshed(toEnd, sizeFilled);
                    yield break;
                }
                if (paced && !addItemsIn1Frame) yield return new WaitForEndOfFrame();
            }
        }
        while (sizeToFill > sizeFilled && Enabled)
        {
            float s = reverseDirection ? NewItemAtStart(true) : NewItemAtEnd(true);
            if (s <= 0) break;
            sizeFilled += s;
            if (!reverseDirection && itemTypeEnd >= totalCount) break;
            if (reverseDirection && itemTypeStart < 0) break;
            if (paced && !reverseDirection && !addItemsIn1Frame) yield return new WaitForEndOfFrame();
        }
        MoveToEndWhenRefreshed(toEnd, sizeFilled);
    }

    /// <summary>Puts the content at <paramref name="position"/> on the scroll axis.</summary>
    public void ResetContentPos(Vector2 position)
    {
        var c = m_Content!;
        if (direction == MoveDirection.Vertical) c.AnchoredPosition = new Vector2(c.AnchoredPosition.x, position.y);
        else if (direction == MoveDirection.Horizontal) c.AnchoredPosition = new Vector2(position.x, c.AnchoredPosition.y);
    }

    /// <summary>After a refresh to the end: the last rows at the view's far edge (vertical: the view height when they fill less).</summary>
    public void MoveToEndWhenRefreshed(bool _toEnd, float _sizeFilled)
    {
        if (!_toEnd) return;
        var c = m_Content!;
        if (direction == MoveDirection.Vertical)
        {
            float h = viewRect.Rect.height;
            float y = _sizeFilled >= h ? _sizeFilled - h * c.AnchorMax.y : h;
            c.AnchoredPosition = new Vector2(c.AnchoredPosition.x, y);
        }
        else
        {
            float w = viewRect.Rect.width;
            c.AnchoredPosition = new Vector2(w * c.AnchorMax.x - _sizeFilled, c.AnchoredPosition.y);
        }
    }

    /// <summary>Runs a routine to its end at once, skipping its frame waits.</summary>
    private static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }
}
