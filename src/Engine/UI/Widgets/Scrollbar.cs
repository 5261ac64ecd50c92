/*
 * Turns presses and drags over a track into a number from 0 to 1 and shows it through the handle's
 * anchors. A press beside the handle shifts the number in OnPointerDown, while OnBeginDrag stores
 * the grab offset that UpdateDrag subtracts on the OnDrag calls after it. Both paths end in Value,
 * whose setter runs Set, which redraws through UpdateVisuals before it raises OnValueChanged.
 */
namespace Engine.UI;

/// <summary>A handle that slides along a track: its value (0..1) and size, steps, dragging and paging by a press beside the handle.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum ScrollbarDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private RectTransform? _handle;
    private float _value, _size = 0.2f;
    private int _steps;
    private ScrollbarDirection _direction;
    private Vector2 _offset;

    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public ScrollbarDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float Size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public int NumberOfSteps { get => _steps; set { _steps = value; Set(_value, true); UpdateVisuals(); } }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        // The field keeps the unrounded number and only reads are snapped. Five steps leave 4
        // gaps, so 0.6 gives Round(2.4) / 4 = 0.5; with 0 or 1 step the division by zero or less
        // is skipped.
        get { float v = _value; if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1); return v; }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => _direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>
    /// Old and new are compared after snapping, so with 5 steps a move from 0.55 to 0.6 is stored
    /// but neither redraws nor notifies.
    /// </summary>
    private void Set(float v, bool notify)
    {
        float old = Value;
        _value = Mathf.Clamp01(v);
        if (old == Value) return;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(Value);
    }

    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }
    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    /// <summary>
    /// Anchors are fractions of the track, and the handle can travel only the 1 - _size it leaves
    /// free. Size 0.2 and value 0.25 give a movement of 0.2, so the anchors are 0.2 to 0.4, or 0.6
    /// to 0.8 when reversed.
    /// </summary>
    private void UpdateVisuals()
    {
        if (_handle is null || _handle.IsDestroyed) return;
        float movement = Mathf.Clamp01(Value) * (1 - _size);
        float min = Reverse ? 1 - movement - _size : movement, max = min + _size;
        var amin = _handle.AnchorMin; var amax = _handle.AnchorMax;
        if (Axis == 0) { amin.x = min; amax.x = max; amin.y = 0; amax.y = 1; }
        else { amin.y = min; amax.y = max; amin.x = 0; amax.x = 1; }
        _handle.AnchorMin = amin; _handle.AnchorMax = amax;
    }

    private RectTransform? Track => _handle?.Parent as RectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (track is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, e.PressEventCamera, out var local)) return;
        var r = track.Rect;
        // Taking off the grab offset and half of the handle's anchored extent leaves the handle
        // corner's distance from the track's corner. On a track 100 wide with size 0.2, a handle
        // 20 wide and no size delta, a pointer at 50 gives 40, and 40 / 80 = 0.5.
        var handleCorner = local - _offset - r.position - (_handle!.Rect.size - _handle.SizeDelta) * 0.5f;
        float remaining = (Axis == 0 ? r.width : r.height) * (1 - _size);
        // A size of 1 leaves no room to travel, and the division below would be by zero.
        if (remaining <= 0) return;
        float pos = Axis == 0 ? handleCorner.x / remaining : handleCorner.y / remaining;
        Value = Reverse ? 1 - pos : pos;
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (_handle is null || RectTransformUtility.RectangleContainsScreenPoint(_handle, eventData.Position, eventData.EnterEventCamera)) return;
        // A press beside the handle pages one handle size towards the press.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handle, eventData.Position, eventData.PressEventCamera, out var lp)) return;
        float axisPos = Axis == 0 ? lp.x : lp.y;
        // A handle of size 0 would page by nothing, so 0.1 is used instead.
        float step = _size > 0 ? _size : 0.1f;
        bool towardsEnd = axisPos > 0;
        if (Reverse) towardsEnd = !towardsEnd;
        Value = Mathf.Clamp01(Value + (towardsEnd ? step : -step));
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handle is null) return;
        // Cleared first, so a drag that starts beside the handle centres it on the pointer rather
        // than reusing an earlier grab.
        _offset = Vector2.zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handle, eventData.PressPosition, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handle, eventData.PressPosition, eventData.PressEventCamera, out var lp))
            _offset = lp - _handle.Rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
