/*
 * Holds independent helpers that place or size UI rectangles, mostly from other elements. The fit
 * to another rectangle and the switch between stored placements act when called; the height push
 * and the follower check their sources during updates; the scroll view reacts to drag events and
 * runs a short routine to return its content.
 */
using Engine;
using Engine.UI;
using R3;

namespace Client.Library;

/// <summary>Sizes its rectangle's lower-left offset to fit another element, within a maximum.</summary>
public class AutoChildFitter : Behaviour
{
    public Vector2 _maxDeltaSize;
    public RectTransform? _fitRectTransform;
    public Vector2 _offsetSize;

    /// <summary>
    /// Has to be called again after a size changes. It writes only OffsetMin, so the upper right
    /// corner stays put. On x, with both anchors at one point, a maximum of 200, a fitted width of
    /// 150 and an offset of 10, bx is 200, mx is 160 and the left offset becomes -160.
    /// </summary>
    public void Fit()
    {
        if (_fitRectTransform is null || Transform is not RectTransform own || own.Parent is not RectTransform parent) return;
        var p = parent.Rect.size;
        var a = own.AnchorMax - own.AnchorMin;
        var f = _fitRectTransform.Rect.size;
        float bx = MathF.Abs(p.x * a.x - _maxDeltaSize.x), by = MathF.Abs(p.y * a.y - _maxDeltaSize.y);
        float mx = Math.Min(bx, f.x + _offsetSize.x), my = Math.Min(by, f.y + _offsetSize.y);
        own.OffsetMin = new Vector2(bx - _maxDeltaSize.x - mx, by + _maxDeltaSize.y - my);
    }
}

/// <summary>Pushes its rectangle's height (plus an offset) into the enclosing layout element's preferred height whenever the height or its text changes.</summary>
public class RxSetParentPreferHeight : Behaviour
{
    public int layoutOffset;
    public int parentOffset;
    public Text? _text;
    public LayoutElement? layoutElement;
    public RectTransform? rect;
    public IDisposable? TextObserver;
    public string? currentValue;
    public float currentHeight;

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        layoutElement ??= GetComponentInParent<LayoutElement>();
        rect ??= Transform as RectTransform;
        // The starting values count as already seen, so enabling pushes nothing until one of them
        // changes.
        if (_text is not null) currentValue = _text.text;
        currentHeight = rect?.SizeDelta.y ?? 0;
        TextObserver = this.UpdateAsObservable().Subscribe(_ => Check());
    }

    private void Check()
    {
        if (rect is null) return;
        // SizeDelta.y equals the height only while the upper and lower anchors coincide; otherwise
        // it is the difference from the anchored span.
        float h = rect.SizeDelta.y;
        string? s = _text?.text;
        if (h == currentHeight && s == currentValue) return;
        if (layoutElement is not null) layoutElement.PreferredHeight = h + layoutOffset;
        currentHeight = h;
        currentValue = s;
    }

    protected override void OnDisable()
    {
        // OnEnable subscribes anew each time, so a subscription left alive would run Check twice
        // per update after re-enabling.
        TextObserver?.Dispose();
        TextObserver = null;
    }
}

/// <summary>One placement of a rectangle: anchored position, pivot and anchors.</summary>
[Serializable]
public class RectPosRecord
{
    public Vector2 AnchoredPos = new(0, 0);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public override string ToString() => string.Format("Pos {0}, Pivot {1}, Anchor {2};{3}", AnchoredPos, Pivot, AnchorMin, AnchorMax);
}

/// <summary>Switches its rectangle between recorded placements by index.</summary>
public class RectPosAutoSetter : Behaviour
{
    public int _index;
    public RectTransform? _rect;
    public RectPosRecord[]? Records;

    public int Index { get => _index; set => SetIndex(value); }

    public void SetIndex(int index)
    {
        if (Records is null || index < 0 || index >= Records.Length) return;
        _index = index;
        _rect ??= Transform as RectTransform;
        if (_rect is null) return;
        var r = Records[index];
        // Pivot and anchors go first because the anchored position is measured between them.
        // SizeDelta is not recorded, so a record with another anchor span also changes the drawn
        // size.
        _rect.Pivot = r.Pivot;
        _rect.AnchorMin = r.AnchorMin;
        _rect.AnchorMax = r.AnchorMax;
        _rect.AnchoredPosition = r.AnchoredPos;
    }
}

/// <summary>Keeps a UI element on a point of another transform (optionally fixing x or y, copying the size), every n-th frame.</summary>
public class UpdateFollower : Behaviour
{
    public int Frequence = 2;
    public Transform? FollowTarget;
    public Vector3 FollowPos = Vector3.zero;
    public bool IsUpdateSizeDelta;
    public bool IsFixactionVectorX;
    public bool IsFixactionVectorY;
    public Vector2 FixactionPos = Vector2.zero;
    public RectTransform? _rectTrans;
    public Transform? _parent;

    protected override void Update()
    {
        if (Frequence == 0) return;
        if (Frequence != 1 && Time.FrameCount % Frequence == 0) return;
        // Looked up once and kept, so code that moves this element to another parent has to set
        // _parent as well.
        _parent ??= Transform.Parent;
        if (FollowTarget is null || FollowTarget.IsDestroyed || _parent is null) return;
        // The point goes from the target's local space through world space into the parent's,
        // which LocalPosition is relative to. Fixing an axis replaces x or y only; z still follows
        // the target.
        var world = FollowTarget.TransformPoint(FollowPos);
        var q = _parent.InverseTransformPoint(world);
        Transform.LocalPosition = new Vector3(IsFixactionVectorX ? FixactionPos.x : q.x, IsFixactionVectorY ? FixactionPos.y : q.y, q.z);
        if (IsUpdateSizeDelta)
        {
            _rectTrans ??= Transform as RectTransform;
            if (_rectTrans is not null && FollowTarget is RectTransform tr) _rectTrans.SizeDelta = tr.SizeDelta;
        }
    }
}

/// <summary>A scroll view whose content cannot be dragged below a limit: it springs back to just above it.</summary>
/// <remarks>The spring-back runs its own 0.2 s ease-out (quadratic) until the tween library takes it over.</remarks>
public class NewScrollRect : ScrollRect
{
    private Routine? _spring;

    public float limitY { get; set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        // Starting has 5 units of tolerance that OnDrag lacks: with a limit of 0, a content at -3
        // begins normally, is then held by OnDrag and springs back on release.
        if (Content is not null && Content.AnchoredPosition.y < limitY - 5) { StopMovement(); SpringBack(); return; }
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Content is not null && Content.AnchoredPosition.y < limitY) { StopMovement(); return; }
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (Content is not null && Content.AnchoredPosition.y < limitY) { StopMovement(); SpringBack(); return; }
        base.OnEndDrag(eventData);
    }

    private void SpringBack()
    {
        // Two springs at once would both write the position, so an earlier one is stopped. The
        // goal lies 5 above the limit, which keeps the next drag from being blocked at once.
        StopRoutine(_spring);
        _spring = StartRoutine(Spring(limitY + 5, 0.2f));
    }

    private System.Collections.IEnumerator Spring(float targetY, float duration)
    {
        var content = Content;
        if (content is null) yield break;
        float start = content.AnchoredPosition.y, t = 0;
        while (t < duration && !content.IsDestroyed)
        {
            yield return null;
            t += Time.DeltaTime;
            float k = Mathf.Clamp01(t / duration);
            // At 0.1 of 0.2 s, k is 0.5 and eased 0.75, so on the way from -20 to 5 the content
            // stands at -1.25. The clamp on k keeps a long last frame from overshooting.
            float eased = 1 - (1 - k) * (1 - k);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.x, Mathf.LerpUnclamped(start, targetY, eased));
        }
    }
}
