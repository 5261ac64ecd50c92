/*
 * Moves a list's content under drags, the wheel, inertia and elastic return. The drag and wheel
 * handlers refresh the bounds, work out a position, correct it with CalculateOffset and pass it to
 * SetContentAnchoredPosition, which applies the end limits and lets the rows follow. LateUpdate
 * does the same for coasting and pull-back, and reports changes against the values UpdatePrevData
 * stored. View and content bounds are both in the view's local space and go stale when the content
 * moves, so UpdateBounds has to come before CalculateOffset.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

public partial class ScrollRectZedodi
{
    /// <summary>
    /// 0 picks x and 1 picks y, as Get and With expect; a direction that isn't horizontal counts as
    /// vertical.
    /// </summary>
    private int Axis => direction == MoveDirection.Horizontal ? 0 : 1;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.x : v.y;
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.x : v.y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);

    /// <summary>A row length as a content move: (0, v) vertically, (−v, 0) horizontally.</summary>
    protected Vector2 GetVector(float value) => direction == MoveDirection.Horizontal ? new Vector2(-value, 0) : new Vector2(0, value);

    /// <summary>Moves the content, its last-frame and drag-start positions together, so the shown rows stay put on screen.</summary>
    private void ShiftContent(Vector2 v)
    {
        // OnDrag places the content from its drag-start position, so without moving that too the
        // next drag event would undo the shift. LateUpdate divides the distance from
        // m_PrevPosition by the frame time, so a shift of 100 in 0.02 s would otherwise count as a
        // speed of 5000.
        m_Content!.AnchoredPosition += v;
        m_PrevPosition += v;
        m_ContentStartPosition += v;
    }

    /// <summary>The content rectangle's corners in the view's local space, as bounds (zero without content).</summary>
    private Bounds GetBounds()
    {
        if (m_Content is not { IsDestroyed: false } c) return default;
        c.GetWorldCorners(m_Corners);
        return BoundsInView(m_Corners);
    }

    private Bounds BoundsInView(Vector3[] worldCorners) => ViewBounds.Span(viewRect, worldCorners);

    /// <summary>The view and content bounds in the view's space; with <paramref name="updateItems"/> the rows follow the content.</summary>
    protected void UpdateBounds(bool updateItems = false)
    {
        var vr = viewRect.Rect;
        m_ViewBounds = new Bounds(vr.center, vr.size);
        m_ContentBounds = GetBounds();
        if (m_Content is not { IsDestroyed: false } c) return;
        // When UpdateItems reports a change, the layout is rebuilt before the corners are read
        // again; otherwise the bounds would still describe the old rows.
        if (updateItems && UpdateItems(m_ViewBounds, m_ContentBounds))
        {
            Canvas.ForceUpdateCanvases();
            m_ContentBounds = GetBounds();
        }
        // The bounds kept are those FillingView returns, so they can differ from the rectangle
        // GetBounds measured.
        m_ContentBounds = ViewBounds.FillingView(m_ContentBounds, m_ViewBounds, c.Pivot);
    }

    /// <summary>The shift that brings a content moved by <paramref name="delta"/> back over the view on the scroll axis.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (m_MovementType == MovementType.Unrestricted) return offset;
        // The content bounds are those before the move, with delta added in each test; a zero
        // delta therefore measures how far the content is out of place now.
        Vector3 vMin = m_ViewBounds.min, vMax = m_ViewBounds.max, cMin = m_ContentBounds.min, cMax = m_ContentBounds.max;
        if (direction == MoveDirection.Horizontal)
        {
            if (vMin.x < cMin.x + delta.x) offset.x = vMin.x - (cMin.x + delta.x);
            else if (vMax.x > cMax.x + delta.x) offset.x = vMax.x - (cMax.x + delta.x);
        }
        else if (direction == MoveDirection.Vertical)
        {
            // With the view's top at 0 and the content's top at 0, a delta of -30 would open a gap
            // of 30 above, so the offset is 30. The top is tested first and wins when both edges
            // fall short.
            if (vMax.y > cMax.y + delta.y) offset.y = vMax.y - (cMax.y + delta.y);
            else if (vMin.y < cMin.y + delta.y) offset.y = vMin.y - (cMin.y + delta.y);
        }
        return offset;
    }

    /// <summary>The elastic overstretch for a pull of <paramref name="overStretching"/> past a view of <paramref name="viewSize"/> (0 for an empty view).</summary>
    internal static float RubberDelta(float overStretching, float viewSize)
    {
        // Guards the division below.
        if (viewSize == 0) return 0;
        // A pull of 100 on a view of 400 gives about 48, and a pull of 1000 about 232: the result
        // grows ever more slowly, stays below the view size and keeps the sign of the pull.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>Moves the content on the scroll axis (limits applied when checked); moves under half a unit are dropped.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position, ref bool reachLimit)
    {
        var target = position;
        // The end of the list takes precedence: the top limit is tested only when ReachEnd is
        // false, and reachLimit reports the top alone. Both are worked out even with IsCheckLimit
        // off, which only stops them from changing the position.
        bool reachEnd = ReachEnd(position, out var endTarget);
        reachLimit = false;
        if (reachEnd) target = endTarget;
        else reachLimit = ReachLimitTop(position, TopIndex, out target);
        if (IsCheckLimit && (reachEnd || reachLimit)) position = target;
        var current = m_Content!.AnchoredPosition;
        // The other axis keeps its present value, and a direction that is neither of the two
        // cancels the move.
        if (direction == MoveDirection.Horizontal) position.y = current.y;
        else if (direction == MoveDirection.Vertical) position.x = current.x;
        else position = current;
        // Small drag steps are not lost, since OnDrag measures from the drag start: two steps of
        // 0.3 make 0.6 and pass.
        if ((position - current).magnitude >= 0.5f)
        {
            m_Content.AnchoredPosition = position;
            UpdateBounds(true);
        }
    }

    private bool ReachEnd(Vector2 position, out Vector2 targetPosition)
    {
        targetPosition = position;
        var c = m_Content!;
        if (c.ChildCount == 0 || direction != MoveDirection.Vertical) return false;
        var last = c.GetChild(c.ChildCount - 1).SceneObject.GetComponent<ItemSlot>();
        // The end counts as reached once the last child is the last row of the data, such as index
        // 49 of 50, even if the position is still within the limit; the target then equals the
        // position.
        if (last is null || last.m_index + 1 != totalCount) return false;
        // The furthest the content may go up: a height of 1000 in a view of 400 gives 600, so a
        // position of 640 is brought back to 600.
        float limit = m_ContentBounds.size.y - m_ViewBounds.size.y;
        if (position.y > limit) targetPosition.y = limit;
        return true;
    }

    private bool ReachLimitTop(Vector2 position, int targetTop, out Vector2 targetPosition)
    {
        targetPosition = position;
        var c = m_Content!;
        if (c.ChildCount == 0) return false;
        // A negative targetTop means the plain start of the list, row 0 at position 0. With a
        // targetTop of 3 the content stops at TopOffsetY instead, once row 3 is the first child.
        float limitY = targetTop < 0 ? 0 : TopOffsetY;
        int limitIndex = targetTop < 0 ? 0 : targetTop;
        var first = c.GetChild(0).SceneObject.GetComponent<ItemSlot>();
        if (position.y > limitY || first is null || first.m_index != limitIndex) return false;
        targetPosition.y = limitY;
        return true;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // A press stops content that is still coasting, before any drag begins.
        m_Velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        // With dragEnable off, only events without a press camera get through, and these use the
        // main camera; OnDrag applies the same test.
        if (!dragEnable && eventData.PressEventCamera is not null) return;
        var cam = eventData.PressEventCamera ?? Camera.Main;
        m_PointerStartLocalCursor = RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, cam, out var local) ? local : Vector2.zero;
        // Forms a pair with the cursor position above: OnDrag adds the cursor's travel since then
        // to this position, so both have to be taken at the same moment.
        m_ContentStartPosition = m_Content!.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // IsActive is not asked here, so a list switched off in mid-drag can still leave the
        // dragging state.
        m_Dragging = false;
        Grid?.OnEndDrag();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive() || m_refreshing) return;
        if (!dragEnable && eventData.PressEventCamera is not null) return;
        var cam = eventData.PressEventCamera ?? Camera.Main;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, cam, out var local)) return;
        UpdateBounds();
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        var offset = CalculateOffset(position - m_Content!.AnchoredPosition);
        // This puts the content exactly on the edge; the elastic step then lets it out again by
        // the damped amount. With a rubberScale of 1 and a view of 400, a pull 100 past the edge
        // shows as about 48.
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            var vs = m_ViewBounds.size;
            if (offset.x != 0) position.x -= RubberDelta(offset.x, vs.x) * rubberScale;
            if (offset.y != 0) position.y -= RubberDelta(offset.y, vs.y) * rubberScale;
        }
        Grid?.OnDragScrollRectZedodi();
        SetContentAnchoredPosition(position, ref ReachedLimitedTop);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!dragEnable || !IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = data.ScrollDelta;
        // Turning the wheel up gives a positive y, but a positive y moves the content up; the flip
        // makes it move down towards earlier rows.
        delta.y *= -1;
        if (direction == MoveDirection.Vertical)
        {
            // The stronger wheel axis drives the list: a scroll of (3, 1) is (3, -1) after the
            // flip and becomes (0, 3).
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0;
        }
        else if (direction == MoveDirection.Horizontal)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0;
        }
        var anchored = m_Content!.AnchoredPosition;
        var position = anchored + delta * m_ScrollSensitivity;
        // Only clamped movement is corrected here; elastic content may overshoot, and LateUpdate
        // brings it back.
        if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - anchored);
        SetContentAnchoredPosition(position, ref ReachedLimitedTop);
        UpdateBounds();
    }

    private void EnsureLayoutHasRebuilt()
    {
        // Forcing the canvases during a layout rebuild would enter the rebuild a second time,
        // hence the second test.
        if (!m_HasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayout()) Canvas.ForceUpdateCanvases();
    }

    /// <summary>The per-frame step after all updates: elastic return, inertia, velocity tracking while dragging, the change event.</summary>
    protected override void LateUpdate()
    {
        if (m_Content is not { IsDestroyed: false } c) return;
        // The first frames are only counted, and the one that sets firstLoaded still returns, so
        // movement and events begin on the frame after it.
        if (!firstLoaded)
        {
            if (++frameCnt >= 2) firstLoaded = true;
            return;
        }
        if (m_refreshing) return;
        EnsureLayoutHasRebuilt();
        UpdateScrollbarVisibility();
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // Any offset left here is overstretch still to be undone.
        var offset = CalculateOffset(Vector2.zero);
        if (!m_Dragging && (offset.sqrMagnitude > 0 || m_Velocity.sqrMagnitude > 0))
        {
            var anchored = c.AnchoredPosition;
            var position = anchored;
            for (int axis = 0; axis < 2; axis++)
            {
                if (m_MovementType == MovementType.Elastic && Get(offset, axis) != 0)
                {
                    float speed = Get(m_Velocity, axis);
                    float from = Get(anchored, axis), edge = from + Get(offset, axis);
                    // The speed goes in and comes back by reference, so the return carries on from
                    // the velocity of the fling instead of starting at rest.
                    float p = Mathf.SmoothDamp(from, edge, ref speed, m_Elasticity, float.PositiveInfinity, dt);
                    // The last steps of the return are shorter than the half unit a move must reach: finish at the edge
                    // instead of resting just past it.
                    if (MathF.Abs(p - from) < 0.5f) { p = edge; speed = 0; }
                    position = With(position, axis, p);
                    m_Velocity = With(m_Velocity, axis, speed);
                }
                else if (m_Inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of the frame
                    // rate: with a rate of 0.1, a speed of 1000 is down to 100 after one second
                    // however many frames that took. Below 1 unit a second it is set to 0, as the
                    // decay alone would not reach it.
                    float v = Get(m_Velocity, axis) * MathF.Pow(m_DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    m_Velocity = With(m_Velocity, axis, v);
                    position = With(position, axis, Get(position, axis) + dt * v);
                }
                else m_Velocity = With(m_Velocity, axis, 0);
            }
            if (m_Velocity.sqrMagnitude > 0 || position != anchored)
            {
                if (m_MovementType == MovementType.Clamped)
                {
                    // The offset is replaced by the one for the new position, and UpdateScrollbars
                    // below receives it.
                    offset = CalculateOffset(position - anchored);
                    position += offset;
                }
                // The limit result is thrown away, so coasting leaves ReachedLimitedTop untouched.
                bool scratch = false;
                SetContentAnchoredPosition(position, ref scratch);
            }
        }
        // A frame of no length leaves the velocity as it is (nothing to divide by).
        if (m_Dragging && m_Inertia && dt > 0)
        {
            var newVelocity = (c.AnchoredPosition - m_PrevPosition) / dt;
            // Blends only part of the way to the newest speed, 20% in a frame of 0.02 s, so one
            // jerky frame doesn't decide the speed at release.
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, dt * 10);
        }
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || c.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            // Stored last, because the velocity step and the comparison above both need the
            // previous frame's values.
            UpdatePrevData();
        }
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content is { IsDestroyed: false } c ? c.AnchoredPosition : Vector2.zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }
}
