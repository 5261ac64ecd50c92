/*
 * Moves a set of layers with the pointer and lets them glide on after release, stopping at the
 * viewport's edges. The drag handlers store the start positions and place the layers; LateUpdate
 * measures the velocity while m_Dragging is set and spends it once the flag is cleared. Both paths
 * limit a move with CalculateOffset and apply it through SetContentAnchoredPosition.
 * CalculateOffset reads the bounds cached by UpdateBounds, so these have to be refreshed after a
 * change of position or size.
 */
using Client.Library;
using Engine;
using Engine.UI;

/// <summary>A parallax picture dragged inside a viewport: inertia after release, a hard edge on both axes, each layer at its own rate.</summary>
[RequireComponent(typeof(RectTransform))]
public class DragView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DragSlot?[] dragSlots = [];
    [SerializeField] private RectTransform? m_Content;
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private bool m_Horizontal = true;
    [SerializeField] private RectTransform? m_Viewport;
    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    private RectTransform? m_ViewRect;
    private Bounds m_ContentBounds, m_ViewBounds;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds, m_PrevViewBounds;
    private RectTransform? m_Rect;
    private readonly Vector3[] m_Corners = new Vector3[4];

    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public RectTransform? viewport { get => m_Viewport; set { m_Viewport = value; m_ViewRect = null; } }
    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    private RectTransform rectTransform => m_Rect ??= EnsureRectTransform();

    /// <summary>
    /// The view is resolved once and cached; with no viewport, or a destroyed one, this object's
    /// own rectangle serves. Setting viewport clears the cache.
    /// </summary>
    private RectTransform viewRect => m_ViewRect is { IsDestroyed: false } ? m_ViewRect : m_ViewRect = m_Viewport is { IsDestroyed: false } v ? v : rectTransform;

    public virtual void LayoutComplete() { }
    public virtual void GraphicUpdateComplete() { }

    public override bool IsActive() => base.IsActive() && m_Content is { IsDestroyed: false };

    public virtual void StopMovement() => m_Velocity = Vector2.zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // A press alone halts a running glide, even if no drag follows.
        m_Velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        // The cursor is kept in the view's local space, as OnDrag subtracts it from a point in
        // that same space.
        m_PointerStartLocalCursor = RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, eventData.PressEventCamera, out var local) ? local : Vector2.zero;
        m_ContentStartPosition = m_Content!.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        m_Dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // The target is built from the positions at drag start, not from the last event, so a pull
        // cut short at an edge leaves no lasting drift between pointer and picture.
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        // The bounds belong to the content's current position, so the offset is asked for with the
        // distance from there.
        var offset = CalculateOffset(position - m_Content!.AnchoredPosition);
        SetContentAnchoredPosition(position + offset, offset);
    }

    /// <summary>Puts every layer at the position (its axis component times the layer's rate; the other axis the content's).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position, Vector2 offset)
    {
        // Taken once before the loop: the content moves only when its own rectangle is among
        // dragSlots, and would then change midway.
        var current = m_Content!.AnchoredPosition;
        var target = m_Horizontal ? new Vector2(position.x, current.y) : new Vector2(current.x, position.y);
        foreach (var slot in dragSlots)
        {
            if (slot is not { IsDestroyed: false }) continue;
            var rt = slot.rectTransform;
            if (target == rt.AnchoredPosition) continue;
            // A horizontal target of (100, 20) puts a layer with rate 0.5 at (50, 20).
            rt.AnchoredPosition = m_Horizontal ? new Vector2(target.x * slot.velocityRate, target.y) : new Vector2(target.x, target.y * slot.velocityRate);
        }
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var vr = viewRect.Rect;
        m_ViewBounds = new Bounds(vr.center, vr.size);
        if (m_Content is not { IsDestroyed: false } c)
        {
            m_ContentBounds = default;
            return;
        }
        c.GetWorldCorners(m_Corners);
        m_ContentBounds = ViewBounds.FillingView(ViewBounds.Span(viewRect, m_Corners), m_ViewBounds, c.Pivot);
    }

    /// <summary>The hard edge: the shift that brings a content moved by delta back over the view, on both axes.</summary>
    protected Vector2 CalculateOffset(Vector2 delta) => InternalCalculateOffset(m_ViewBounds, m_Horizontal, m_ContentBounds, delta);

    internal static Vector2 InternalCalculateOffset(Bounds view, bool isHorizon, Bounds content, Vector2 delta)
    {
        // A view from -50 to 50 and a content from -100 to 100 with delta.x 70 leave the content's
        // left edge at -30, so offset.x is -20 and the net move 50. The upper and right edges are
        // tested first and win when the content is too small to cover both sides.
        var offset = Vector2.zero;
        if (view.max.y > content.max.y + delta.y) offset.y = view.max.y - (content.max.y + delta.y);
        else if (view.min.y < content.min.y + delta.y) offset.y = view.min.y - (content.min.y + delta.y);
        if (view.max.x > content.max.x + delta.x) offset.x = view.max.x - (content.max.x + delta.x);
        else if (view.min.x < content.min.x + delta.x) offset.x = view.min.x - (content.min.x + delta.x);
        return offset;
    }

    protected override void LateUpdate()
    {
        if (m_Content is not { IsDestroyed: false } c) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        if (!m_Dragging && (offset.sqrMagnitude >= 1e-10f || m_Velocity.sqrMagnitude >= 1e-10f))
        {
            var position = c.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // The rate is the share of speed kept after one second: 1000 at rate 0.135 in a
                // 0.02 s frame becomes about 961, a move of about 19 units. Below 1 unit per
                // second the axis stops, as the decay alone would only creep towards zero.
                float v = (axis == 0 ? m_Velocity.x : m_Velocity.y) * MathF.Pow(m_DecelerationRate, dt);
                if (MathF.Abs(v) < 1) v = 0;
                if (axis == 0) { m_Velocity.x = v; position.x += dt * v; }
                else { m_Velocity.y = v; position.y += dt * v; }
            }
            if (m_Velocity.sqrMagnitude >= 1e-10f)
            {
                offset = CalculateOffset(position - c.AnchoredPosition);
                position += offset;
                SetContentAnchoredPosition(position, offset);
            }
        }
        // A frame of no length leaves the velocity as it is (nothing to divide by).
        if (m_Dragging && dt > 0)
        {
            var newVelocity = (c.AnchoredPosition - m_PrevPosition) / dt;
            // A 0.02 s frame takes a fifth of the new speed: 10 units moved from rest measure 500
            // and store 100. This smooths uneven pointer steps.
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, dt * 10);
        }
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || c.AnchoredPosition != m_PrevPosition)
        {
            // Recorded outside drags too, so the first velocity of a new drag is measured from the
            // latest position.
            m_PrevPosition = c.AnchoredPosition;
            m_PrevViewBounds = m_ViewBounds;
            m_PrevContentBounds = m_ContentBounds;
        }
    }

    protected override void OnDisable()
    {
        m_Velocity = Vector2.zero;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
