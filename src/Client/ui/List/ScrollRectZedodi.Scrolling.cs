using System.Collections;
using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ScrollRectZedodi
{
    private bool InvalidIndex(int index)
    {
        if (totalCount < 0 || (index >= 0 && index < totalCount)) return false;
        EngineLog.Warning("invalid index {0}", index);
        return true;
    }

    /// <summary>Rebinds the shown slots in place so the first shows record <paramref name="index"/>, then fills the view; at once.</summary>
    public void SetToCell(int index)
    {
        if (InvalidIndex(index)) return;
        m_refreshing = true;
        StopAllRoutines();
        m_scrollToCellCoroutine = null;
        StopMovement();
        CollectActiveSlots();
        if (_activeItemPool.Count > 0)
        {
            float sizeToFill = GetSize((RectTransform)_activeItemPool[0].Transform) + ViewSizeOnAxis;
            RunToEnd(UpdateCoupleOfSlots(sizeToFill, 0, false, index, paced: false));
        }
        RecycleActiveSlots();
        UpdateBounds();
        UpdatePrevData();
        m_refreshing = false;
    }

    /// <summary>Scrolls toward record <paramref name="index"/> at <paramref name="speed"/> units a second until its row is at the view's start.</summary>
    public void SrollToCell(int index, float speed)
    {
        if (InvalidIndex(index)) return;
        if (speed <= 0)
        {
            EngineLog.Warning("invalid speed {0}", speed);
            return;
        }
        if (m_scrollToCellCoroutine is not null) StopRoutine(m_scrollToCellCoroutine);
        m_scrollToCellCoroutine = StartRoutine(ScrollToCellRoutine(index, speed));
    }

    private IEnumerator ScrollToCellRoutine(int index, float speed)
    {
        bool moving = true;
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (m_Dragging) continue;
            float dt = Time.DeltaTime;
            float move;
            if (index < itemTypeStart) move = -dt * speed;
            else if (index >= itemTypeEnd) move = dt * speed;
            else
            {
                var vr = viewRect.Rect;
                m_ViewBounds = new Bounds(vr.center, vr.size);
                var b = GetBounds4Item(index);
                float o = direction switch
                {
                    MoveDirection.Horizontal => reverseDirection ? b.max.x - m_ViewBounds.max.x : b.min.x - m_ViewBounds.min.x,
                    MoveDirection.Vertical => reverseDirection ? m_ViewBounds.min.y - b.min.y : m_ViewBounds.max.y - b.max.y,
                    _ => 0,
                };
                if (MathF.Abs(o) < dt * speed)
                {
                    move = o;
                    moving = false;
                }
                else move = dt * speed * MathF.Sign(o);
            }
            if (move != 0)
            {
                ShiftContent(GetVector(move));
                // The rows follow the content, so a record not shown yet comes into view on every movement type.
                UpdateBounds(true);
            }
            if (!moving)
            {
                StopMovement();
                UpdatePrevData();
                m_scrollToCellCoroutine = null;
                yield break;
            }
        }
    }

    /// <summary>The shown slot of record <paramref name="index"/> in the view's space; zero bounds when it is not shown.</summary>
    private Bounds GetBounds4Item(int index)
    {
        if (m_Content is not { IsDestroyed: false } c) return default;
        int pos = index - itemTypeStart;
        if (pos < 0 || pos >= c.ChildCount || c.GetChild(pos) is not RectTransform rt) return default;
        rt.GetWorldCorners(m_Corners);
        return BoundsInView(m_Corners);
    }

    private float Pitch => MathF.Max(GetGridSize(), 1);

    /// <summary>Moves a vertical list over <paramref name="duration"/> seconds so record <paramref name="index"/>'s row sits <paramref name="y"/> from the view's centre row.</summary>
    public async void ScrollToIndexCenterY(int index, float y, float duration)
    {
        try
        {
            await ScrollToIndexCenterYAsync(index, y, duration);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "ScrollToIndexCenterY");
        }
    }

    private async Task ScrollToIndexCenterYAsync(int index, float y, float duration)
    {
        if (direction == MoveDirection.Horizontal || m_Content is not { IsDestroyed: false } c) return;
        float pitch = Pitch, s = (viewRect.Rect.height - pitch) * 0.5f;
        int i;
        float d;
        if (index == 0 && s + y > 0) { i = 0; d = 0; }
        else if (index == totalCount - 1 && y - s < 0) { i = totalCount - 2; d = 2 * s - pitch; }
        else if (y > s || y >= -s) { i = index - 1; d = s + y - pitch; }
        else { i = index; d = s + y; }
        if (c.ChildCount == 0 || c.GetChild(0).SceneObject.GetComponent<ItemSlot>() is not { } firstSlot) return;
        int first = firstSlot.m_index;
        m_ContentStartPosition = c.AnchoredPosition;
        float distance = pitch * (i - first) + (-d - c.AnchoredPosition.y);
        float moveSpeed = duration > 0 ? distance / duration : distance;
        float absDis = MathF.Abs(distance), moved = 0, elapsed = 0;
        UpdateBounds();
        while (moved < absDis && elapsed < duration && IsActive())
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            var position = m_ContentStartPosition + new Vector2(0, moveSpeed * dt);
            var offset = CalculateOffset(position - c.AnchoredPosition);
            position += offset;
            if (m_MovementType == MovementType.Elastic)
            {
                var vs = m_ViewBounds.size;
                if (offset.x != 0) position.x -= RubberDelta(offset.x, vs.x) * rubberScale;
                if (offset.y != 0) position.y -= RubberDelta(offset.y, vs.y) * rubberScale;
            }
            moved += MathF.Abs(moveSpeed * dt);
            SetContentAnchoredPosition(position, ref ReachedLimitedTop);
            m_ContentStartPosition = c.AnchoredPosition;
            await Frames.Next();
            if (IsDestroyed) return;
        }
    }

    /// <summary>A synthetic drag of the content by (−x, −y) list units over <paramref name="time"/> seconds, driven by a tween.</summary>
    public void SrollToContentVecXY(float x, float y, float time)
    {
        var data = new PointerEventData(EventSystem.Current);
        var cam = Camera.Main;
        var rt = rectTransform;
        var s0 = RectTransformUtility.WorldToScreenPoint(cam, rt.TransformPoint(Vector3.zero));
        var s1 = RectTransformUtility.WorldToScreenPoint(cam, rt.TransformPoint(new Vector3(-x, -y, 0)));
        data.Position = s0;
        OnBeginDrag(data);
        m_Inertia = false;
        float current = s0.y;
        Tween.To(() => current, v =>
            {
                current = v;
                data.Position = new Vector2(data.Position.x, v);
                OnDrag(data);
            }, s1.y, time)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                OnEndDrag(data);
                // Inertia comes back on after the synthetic drag, whatever it was before.
                m_Inertia = true;
            });
    }

    /// <summary>Refreshes so record <paramref name="startIndexP"/> shows at <paramref name="positon"/>; the list then counts as dragged until a drag ends.</summary>
    public async Task RefreshItemSlotsToIndex(int totalCount, string itemName, Vector2 positon, bool forceClean, int startIndexP)
    {
        while (m_refreshing)
        {
            await Frames.Next();
            if (IsDestroyed) return;
        }
        m_refreshing = true;
        if (forceClean) RecycleAllChildren();
        CollectActiveSlots();
        this.itemName = itemName;
        m_GridLayout ??= m_Content?.SceneObject.GetComponent<GridLayoutGroup>();
        StopMovement();
        m_Dragging = false;
        this.totalCount = totalCount;
        await DoRefreshItemSlotsToIndex(forceClean, positon, startIndexP);
        m_Dragging = true;
        m_refreshing = false;
    }

    private async Task DoRefreshItemSlotsToIndex(bool forceClean, Vector2 position, int startIndexP)
    {
        if (_activeItemPool.Count > 0 && !forceClean)
        {
            float sizeToFill = GetSize((RectTransform)_activeItemPool[0].Transform) + ViewSizeOnAxis;
            var rebind = UpdateCoupleOfSlots(sizeToFill, 0, false, startIndexP, paced: true);
            while (MoveNextFlat(rebind)) await Frames.Next();
            RecycleActiveSlots();
            return;
        }
        if (direction == MoveDirection.Horizontal) return;
        float pitch = Pitch, h = viewRect.Rect.height, s = (h - pitch) * 0.5f, y = position.y;
        int c;
        float d, f;
        if (startIndexP == 0 && s + y > 0) { c = 0; d = 0; f = h; }
        else if (startIndexP == totalCount - 1 && y - s < 0) { c = totalCount - 2; d = 2 * s - pitch; f = 2 * pitch; }
        else if (y > s) { c = startIndexP - 1; d = s + y - pitch; f = 2 * pitch; }
        else if (y < -s) { c = startIndexP; d = s + y; f = 2 * pitch; }
        else { c = startIndexP - 1; d = s + y - pitch; f = 3 * pitch; }
        c = Math.Max(c, 0);
        if (reverseDirection) c = totalCount - c;
        itemTypeStart = itemTypeEnd = c;
        float filled = 0;
        while (f > filled)
        {
            if (IsDestroyed) return;
            if (!Enabled) break;
            float added = reverseDirection ? NewItemAtStart(true) : NewItemAtEnd(true);
            if (added <= 0) break;
            filled += added;
            if (!reverseDirection && !addItemsIn1Frame)
            {
                await Frames.Next();
                if (IsDestroyed) return;
            }
        }
        if (Enabled && IsActive()) ResetContentPos(new Vector2(0, -d));
    }

    /// <summary>One step of a routine with its nested routines inline; false when it ended.</summary>
    private static bool MoveNextFlat(IEnumerator routine)
    {
        if (!routine.MoveNext()) return false;
        if (routine.Current is IEnumerator nested) while (nested.MoveNext()) { }
        return true;
    }
}
