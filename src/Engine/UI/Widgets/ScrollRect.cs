/*
 * Moves a content rectangle by its anchored position and measures it against the view in the
 * view's own local space. Drag, wheel and scrollbar input set the position directly, while
 * LateUpdate applies inertia and the spring back, then updates the scrollbars and raises
 * OnValueChanged if anything moved. UpdateBounds must run before CalculateOffset or the normalized
 * positions are worked out, because they read the stored bounds. Scrollbars are linked both ways:
 * their events set the normalized position, and they are written back without notifying.
 */
namespace Engine.UI;

/// <summary>A scroll view: drags and scrolls move the content inside the viewport, with elastic or clamped edges, inertia and linked scrollbars.</summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private RectTransform? _content, _viewport;
    private Scrollbar? _hBar, _vBar;
    /// <summary>
    /// The first two are captured when a drag begins, and later moves are measured from them, not
    /// from the previous event. _prevPosition is the content's position at the last reported
    /// change.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPos, _prevPosition, _velocity;
    private (Vector2 min, Vector2 max) _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private bool _dragging;
    /// <summary>
    /// SmoothDamp's running speed, which has to carry over between frames for the spring to move
    /// smoothly.
    /// </summary>
    private Vector2 _dampVelocity;

    public RectTransform? Content { get => _content; set => _content = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>
    /// The smoothing time handed to SmoothDamp; larger values spring back more slowly.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1;
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        // Unhooks the old bar first, so a replaced bar no longer scrolls the view and assigning
        // the same bar again leaves one listener.
        set { _hBar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition); _hBar = value; _hBar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set { _vBar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition); _vBar = value; _vBar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition); }
    }

    /// <summary>The rectangle the content is seen through: the viewport, or the scroll view itself.</summary>
    protected RectTransform ViewRect => _viewport is not null && !_viewport.IsDestroyed ? _viewport : EnsureRectTransform();

    protected override void Awake() => EnsureRectTransform();

    /// <summary>
    /// Requires live content, which is why methods that check this go on to use _content without a
    /// null test.
    /// </summary>
    public override bool IsActive() => base.IsActive() && _content is not null && !_content.IsDestroyed;

    protected override void OnEnable() { _dragging = false; }
    protected override void OnDisable() { _dragging = false; _velocity = Vector2.zero; }

    public virtual void StopMovement() => _velocity = Vector2.zero;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        // Pending layout could still change the content's size, so it is settled before the bounds
        // are measured.
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = data.ScrollDelta;
        // Scrolling up has to move the content down to reveal what lies above.
        delta.y *= -1;
        // With one axis enabled, the stronger component drives it, so a sideways scroll of 3 with
        // a vertical one of 1 still moves a vertical view by 3.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x; delta.x = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y; delta.y = 0; }
        var pos = _content!.AnchoredPosition + delta * ScrollSensitivity * 20;
        // Clamped content is stopped at the edge at once; an elastic overshoot is left for
        // LateUpdate to pull back.
        if (Movement == MovementType.Clamped) pos += CalculateOffset(pos - _content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // A press halts content that is still gliding, even if no drag follows.
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        _pointerStartLocal = Vector2.zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal);
        _contentStartPos = _content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var pointerDelta = local - _pointerStartLocal;
        var position = _contentStartPos + pointerDelta;
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        // Puts the content fully back in bounds; the elastic case then gives back part of the
        // overshoot.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var vs = _viewBounds.max - _viewBounds.min;
            // Pulling 100 past the edge of a 200-wide view gives an offset of -100 and a rubber
            // delta of about -43, so the content ends up 43 past the edge.
            if (offset.x != 0) position.x -= RubberDelta(offset.x, vs.x);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, vs.y);
        }
        SetContentAnchoredPosition(position);
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        // A disabled axis keeps its current position whatever the caller asked for.
        if (!Horizontal) position.x = _content!.AnchoredPosition.x;
        if (!Vertical) position.y = _content!.AnchoredPosition.y;
        if (position != _content!.AnchoredPosition) { _content.AnchoredPosition = position; UpdateBounds(); }
    }

    /// <summary>
    /// Grows ever more slowly with the pull and approaches the view size without reaching it; the
    /// sign follows the overshoot. The small floor avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (!IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // Runs only when released, and only while the content is out of bounds or still moving.
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            var position = _content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.x : offset.y;
                float v = axis == 0 ? _velocity.x : _velocity.y;
                float p = axis == 0 ? position.x : position.y;
                float dv = axis == 0 ? _dampVelocity.x : _dampVelocity.y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    // Out of bounds, the spring replaces inertia on this axis, and its speed
                    // becomes the velocity so the motion continues smoothly. Speeds below 1 unit
                    // per second are cut to 0 so that it settles.
                    p = Mathf.SmoothDamp(p, p + off, ref dv, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(dv) < 1) dv = 0;
                    v = dv;
                }
                else if (Inertia)
                {
                    // Raising the rate to the frame time makes the slowdown independent of frame
                    // rate: two half-second steps equal one of a second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.x = p; _velocity.x = v; _dampVelocity.x = dv; }
                else { position.y = p; _velocity.y = v; _dampVelocity.y = dv; }
            }
            if (Movement == MovementType.Clamped)
            {
                // Inertia may have carried the content past an edge, so the correction is worked
                // out again for the new position.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Estimates the drag speed for the glide after release, so it has to run before
            // _prevPosition is updated below. The blend smooths jitter: at 60 frames per second
            // the velocity moves a sixth of the way to the new value.
            var newVelocity = (_content!.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10);
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content!.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            // Stored after the event, so a listener that scrolls through NormalizedPosition does
            // not cause a second report next frame.
            _prevPosition = _content!.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
    }

    private void UpdateScrollbars()
    {
        var vs = _viewBounds.max - _viewBounds.min; var cs = _contentBounds.max - _contentBounds.min;
        // The handle shows the visible share, reduced by any overshoot: a view of 200 over content
        // of 800 gives 0.25, and 50 past the edge gives about 0.19. Writing the value without
        // notifying stops the bar from scrolling the view in return.
        if (_hBar is not null) { _hBar.Size = cs.x > 0 ? Mathf.Clamp01((vs.x - MathF.Abs(CalculateOffset(Vector2.zero).x)) / cs.x) : 1; _hBar.SetValueWithoutNotify(HorizontalNormalizedPosition); }
        if (_vBar is not null) { _vBar.Size = cs.y > 0 ? Mathf.Clamp01((vs.y - MathF.Abs(CalculateOffset(Vector2.zero).y)) / cs.y) : 1; _vBar.SetValueWithoutNotify(VerticalNormalizedPosition); }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalizedPosition(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalizedPosition(value, 1); }

    private void SetHorizontalNormalizedPosition(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalNormalizedPosition(float v) => SetNormalizedPosition(v, 1);

    /// <summary>
    /// 0 means the left or bottom edges line up, 1 the right or top. For a view of 0 to 200 and
    /// content of -150 to 650, 150 of the 600 hidden units are passed, giving 0.25. Overshoot can
    /// take the result outside 0 to 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.min.x : _contentBounds.min.y, cMax = axis == 0 ? _contentBounds.max.x : _contentBounds.max.y;
        float vMin = axis == 0 ? _viewBounds.min.x : _viewBounds.min.y, vMax = axis == 0 ? _viewBounds.max.x : _viewBounds.max.y;
        float cs = cMax - cMin, vsz = vMax - vMin;
        // Content no larger than the view has nothing to scroll, and the division below would have
        // a zero divisor.
        if (cs <= vsz) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cs - vsz);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.min.x : _contentBounds.min.y, cMax = axis == 0 ? _contentBounds.max.x : _contentBounds.max.y;
        float vMin = axis == 0 ? _viewBounds.min.x : _viewBounds.min.y, vMax = axis == 0 ? _viewBounds.max.x : _viewBounds.max.y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        // The inverse of GetNormalized: 0.25 of 600 hidden units puts the content's lower edge 150
        // below the view's.
        float contentMin = vMin - value * hidden;
        float offset = contentMin - cMin;
        // Ignores tiny differences, which also leaves the velocity alone.
        if (MathF.Abs(offset) < 0.01f) return;
        var p = _content.AnchoredPosition;
        if (axis == 0) p.x += offset; else p.y += offset;
        _content.AnchoredPosition = p;
        // Stops the glide on the axis being set and keeps the other.
        _velocity = axis == 0 ? new Vector2(0, _velocity.y) : new Vector2(_velocity.x, 0);
        UpdateBounds();
    }

    private static void EnsureLayoutHasRebuilt()
    {
        // Skipped during a layout rebuild, where forcing another would re-enter it.
        if (!CanvasUpdateRegistry.IsRebuildingLayout() && CanvasUpdateRegistry.PendingLayoutCount > 0) Canvas.ForceUpdateCanvases();
    }

    protected void UpdateBounds()
    {
        var vr = ViewRect.Rect;
        _viewBounds = (vr.min, vr.max);
        if (_content is null || _content.IsDestroyed) { _contentBounds = default; return; }
        var corners = new Vector3[4];
        _content.GetWorldCorners(corners);
        var view = ViewRect;
        Vector2 min = new(float.MaxValue, float.MaxValue), max = new(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            // Converting the corners through world space brings the content's scale and rotation
            // into the measured box.
            var p = view.InverseTransformPoint(c);
            min = new Vector2(Math.Min(min.x, p.x), Math.Min(min.y, p.y));
            max = new Vector2(Math.Max(max.x, p.x), Math.Max(max.y, p.y));
        }
        // A content smaller than the view is treated as view-sized around its pivot.
        var size = max - min; var vsize = vr.size; var pivot = _content.Pivot;
        // For content 60 wide in a view of 100, a centred pivot adds 20 on each side. Below, a
        // pivot at the top adds all the space underneath, so short content rests against the top.
        if (size.x < vsize.x) { float d = vsize.x - size.x; min.x -= d * pivot.x; max.x += d * (1 - pivot.x); }
        if (size.y < vsize.y) { float d = vsize.y - size.y; min.y -= d * pivot.y; max.y += d * (1 - pivot.y); }
        _contentBounds = (min, max);
    }

    /// <summary>How far the content must move back to be in bounds after moving by delta (zero when unrestricted).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min; var max = _contentBounds.max;
        if (Horizontal)
        {
            min.x += delta.x; max.x += delta.x;
            // Bounds are at least view-sized, so a gap opens on one side at a time. For a view of
            // 0 to 200 and content of 0 to 800, moving by 30 leaves a gap on the left and returns
            // -30.
            if (min.x > _viewBounds.min.x) offset.x = _viewBounds.min.x - min.x;
            else if (max.x < _viewBounds.max.x) offset.x = _viewBounds.max.x - max.x;
        }
        if (Vertical)
        {
            min.y += delta.y; max.y += delta.y;
            if (max.y < _viewBounds.max.y) offset.y = _viewBounds.max.y - max.y;
            else if (min.y > _viewBounds.min.y) offset.y = _viewBounds.min.y - min.y;
        }
        return offset;
    }
}
