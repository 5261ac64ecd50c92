/*
 * Maps a pointer position along a track to a number in a range and shows it with a fill and a
 * handle. OnPointerDown either jumps to the press or, on the handle, stores a grab offset; OnDrag
 * then feeds UpdateDrag, which writes NormalizedValue. That goes through Value into Set, which
 * clamps, stores, redraws and finally raises OnValueChanged.
 */
namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle, set by pressing and dragging along it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float _min, _max = 1, _value;
    private bool _whole;
    private RectTransform? _fill, _handle;
    private SliderDirection _direction;
    private Vector2 _offset;

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    /// <summary>
    /// The redraw is needed even when Set finds no change: a value of 5 in 0 to 10 sits at 0.5, but
    /// at 0.25 once the maximum is 20.
    /// </summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); UpdateVisuals(); } }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value { get => _whole ? MathF.Round(_value) : _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// Position within the range, from 0 to 1; an empty range reads as 0. Writing 0.25 with a range
    /// of -10 to 10 sets the value to -5.
    /// </summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // The bounds are sorted here, so a minimum above the maximum still clamps, and the slider
        // then runs from the larger number to the smaller.
        v = Mathf.Clamp(v, Math.Min(_min, _max), Math.Max(_min, _max));
        return _whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Stops an unchanged value from notifying, so a listener that writes the same value back
        // does not loop.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Brings the stored value into range without telling listeners, then redraws, since Set skips
    /// that when nothing changed.
    /// </summary>
    protected override void OnEnable() { base.OnEnable(); Set(_value, false); UpdateVisuals(); }

    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fill is not null && !_fill.IsDestroyed)
        {
            // A filled image is stretched over the whole track and cut by its fill amount, while
            // other fills are resized by their anchors. At 0.3 those span 0 to 0.3, or 0.7 to 1
            // when reversed.
            if (_fill.SceneObject.GetComponent<Image>() is { Type: Image.ImageType.Filled } fillImage) { fillImage.FillAmount = n; SetAnchors(_fill, 0, 1); }
            else if (Reverse) SetAnchors(_fill, 1 - n, 1);
            else SetAnchors(_fill, 0, n);
        }
        if (_handle is not null && !_handle.IsDestroyed)
        {
            float p = Reverse ? 1 - n : n;
            // Equal anchors pin the handle to a point along the axis, so its length there comes
            // from its own size and not from the track.
            SetAnchors(_handle, p, p);
        }
    }

    private void SetAnchors(RectTransform r, float min, float max)
    {
        var amin = r.AnchorMin; var amax = r.AnchorMax;
        if (Axis == 0) { amin.x = min; amax.x = max; amin.y = 0; amax.y = 1; }
        else { amin.y = min; amax.y = max; amin.x = 0; amax.x = 1; }
        r.AnchorMin = amin; r.AnchorMax = amax;
    }

    /// <summary>
    /// The handle's parent serves as the track; the fill's parent is used only when there is none.
    /// </summary>
    private RectTransform? ClickRect => _handle?.Parent as RectTransform ?? _fill?.Parent as RectTransform;

    private void UpdateDrag(PointerEventData e, Camera? cam)
    {
        var rect = ClickRect;
        if (rect is null) return;
        var size = Axis == 0 ? rect.Rect.width : rect.Rect.height;
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, cam, out var local)) return;
        local -= rect.Rect.position;
        // On a track 200 wide, a pointer 60 from the corner with a grab offset of 10 gives 50 /
        // 200 = 0.25, or 0.75 when reversed.
        float val = Mathf.Clamp01(((Axis == 0 ? local.x : local.y) - (Axis == 0 ? _offset.x : _offset.y)) / size);
        NormalizedValue = Reverse ? 1 - val : val;
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // An offset left from an earlier grab would shift a jump to the press. Grabbing the handle
        // stores a new one and leaves the value alone, so the handle does not leap under the
        // pointer.
        _offset = Vector2.zero;
        if (_handle is not null && RectTransformUtility.RectangleContainsScreenPoint(_handle, eventData.Position, eventData.EnterEventCamera))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handle, eventData.Position, eventData.PressEventCamera, out var lp)) _offset = lp;
        }
        else UpdateDrag(eventData, eventData.PressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each move, so a slider disabled in mid-drag stops following.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.PressEventCamera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
