/*
 * Holds the settings, state, property accessors and lifecycle of a scroll list whose content moves
 * behind a view rectangle. Setters write the backing field and, where the layout depends on the
 * value, mark it through SetDirty or SetDirtyCaching; both do nothing while the list is inactive
 * or has no live content. Enabling subscribes to the two scrollbars and registers for a canvas
 * rebuild; disabling undoes both and clears the velocity and the refresh flag. The view rectangle,
 * the list's own rectangle and the grid are cached on first use and looked up again once the
 * cached object is destroyed.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>The recycling scroll list: moves one content inside a viewport along one axis and keeps only the rows that cover the view.</summary>
/// <remarks>Physics and limits here and in the Physics part; rows in Rows; refreshes in Refresh; programmatic scrolling in Scrolling.</remarks>
[RequireComponent(typeof(RectTransform))]
public partial class ScrollRectZedodi : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, ICanvasElement, ILayoutElement, ILayoutGroup, IItemSlotList
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }
    /// <summary>
    /// No member has the value 0, so a zeroed variable of this type matches neither direction; the
    /// direction field therefore starts explicitly at Vertical.
    /// </summary>
    public enum MoveDirection { Vertical = -1, Horizontal = 1 }

    /// <summary>Raised with the normalized position when the position or the bounds changed.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public int totalCount;
    public float threshold = 100;
    public bool reverseDirection;
    public float rubberScale = 1;
    public bool addItemsIn1Frame;
    public int itemTypeStart, itemTypeEnd;
    private readonly List<Tween> _tweeners = new();
    private readonly List<ItemSlot> _itemPool = new();
    private readonly List<ItemSlot> _activeItemPool = new();
    public int TopIndex;
    public float TopOffsetY;
    public bool IsCheckLimit;
    public bool dragEnable = true;
    public bool ReachedLimitedTop;
    private Routine? m_scrollToCellCoroutine;
    private bool m_refreshing;
    private float m_ContentSpacing = -1;
    private GridLayoutGroup? m_GridLayout;
    private int m_ContentConstraintCount;
    [SerializeField] private RectTransform? m_Content;
    public bool enableAlphaOut = true;
    [SerializeField] private UIItemGrid? grid;
    public MoveDirection direction = MoveDirection.Vertical;
    [SerializeField] private MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] private float m_Elasticity = 0.1f;
    [SerializeField] private bool m_Inertia = true;
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private float m_ScrollSensitivity = 1;
    [SerializeField] private RectTransform? m_Viewport;
    [SerializeField] private Scrollbar? m_HorizontalScrollbar, m_VerticalScrollbar;
    [SerializeField] private ScrollbarVisibility m_HorizontalScrollbarVisibility, m_VerticalScrollbarVisibility;
    [SerializeField] private float m_HorizontalScrollbarSpacing, m_VerticalScrollbarSpacing;
    private ScrollRectEvent m_OnValueChanged = new();
    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    /// <summary>
    /// Cache behind viewRect. It may hold the list's own rectangle instead of the viewport, so
    /// whoever changes m_Viewport must null it.
    /// </summary>
    private RectTransform? m_ViewRect;
    private Bounds m_ContentBounds, m_ViewBounds;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds, m_PrevViewBounds;
    private bool m_HasRebuiltLayout;
    private RectTransform? m_Rect;
    private Transform? _cycleParent;
    private string? itemName;
    private bool firstLoaded;
    private int frameCnt;
    private float _flexibleWidth = -1;
    private readonly Vector3[] m_Corners = new Vector3[4];

    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    /// <summary>
    /// Null is replaced by a fresh event, so code that raises or subscribes needs no null check.
    /// Assigning drops the earlier event object together with its listeners.
    /// </summary>
    public ScrollRectEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new(); }
    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    public RectTransform? viewport
    {
        get => m_Viewport;
        // The cached rectangle is dropped before the layout is marked, so the rebuild that follows
        // sees the new viewport and not the old one.
        set { m_Viewport = value; m_ViewRect = null; SetDirtyCaching(); }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            // The old bar is unsubscribed before the field changes, because afterwards there is no
            // reference left to reach it by, and it would go on moving this list. Assigning null
            // only detaches.
            m_HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            m_HorizontalScrollbar = value;
            m_HorizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            m_VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            m_VerticalScrollbar = value;
            m_VerticalScrollbar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    /// <summary>
    /// Visibility changes go through SetDirtyCaching, which also registers a canvas rebuild; the
    /// spacing setters below only mark the layout.
    /// </summary>
    public ScrollbarVisibility horizontalScrollbarVisibility { get => m_HorizontalScrollbarVisibility; set { m_HorizontalScrollbarVisibility = value; SetDirtyCaching(); } }
    public ScrollbarVisibility verticalScrollbarVisibility { get => m_VerticalScrollbarVisibility; set { m_VerticalScrollbarVisibility = value; SetDirtyCaching(); } }
    public float horizontalScrollbarSpacing { get => m_HorizontalScrollbarSpacing; set { m_HorizontalScrollbarSpacing = value; SetDirty(); } }
    public float verticalScrollbarSpacing { get => m_VerticalScrollbarSpacing; set { m_VerticalScrollbarSpacing = value; SetDirty(); } }

    /// <summary>The rectangle the content is seen through: the viewport, else the list's own rectangle.</summary>
    protected RectTransform viewRect
    {
        get
        {
            // A live cached rectangle wins without a look at m_Viewport, which is why the viewport
            // setter has to clear the cache. If a cached viewport is destroyed, the next read
            // falls back to the list's own rectangle.
            if (m_ViewRect is { IsDestroyed: false }) return m_ViewRect;
            m_ViewRect = m_Viewport is { IsDestroyed: false } ? m_Viewport : rectTransform;
            return m_ViewRect;
        }
    }

    private RectTransform rectTransform => m_Rect is { IsDestroyed: false } ? m_Rect : m_Rect = EnsureRectTransform();

    /// <summary>The grid on the content (new slots are made through it and bound to its view).</summary>
    internal UIItemGrid? Grid => grid is { IsDestroyed: false } ? grid : grid = m_Content?.SceneObject.GetComponent<UIItemGrid>();

    string IItemSlotList.ListName => SceneObject.Name;

    /// <summary>
    /// Live content is part of being active here: without it SetDirty and SetDirtyCaching return at
    /// once, even on an enabled list.
    /// </summary>
    public override bool IsActive() => base.IsActive() && m_Content is { IsDestroyed: false };

    public void setDragging(bool drag)
    {
        m_Dragging = drag;
        // A refresh stopped before its end must not leave the list refusing drags: letting go clears it.
        if (!drag) m_refreshing = false;
    }

    public virtual void RevertToBeforeDragPos(float time) { }

    /// <summary>
    /// The canvas and layout callbacks from here on have empty bodies, so registering for a rebuild
    /// does no work in them unless a subclass overrides them.
    /// </summary>
    public virtual void Rebuild(CanvasUpdate executing) { }
    public virtual void LayoutComplete() { }
    public virtual void GraphicUpdateComplete() { }
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// By the usual convention of this layout interface, a negative value makes no request, so the
    /// list does not impose a size on its parent layout. Only flexibleWidth reads a field, which
    /// also starts at -1.
    /// </summary>
    public virtual float minWidth => -1;
    public virtual float preferredWidth => -1;
    public virtual float flexibleWidth => _flexibleWidth;
    public virtual float minHeight => -1;
    public virtual float preferredHeight => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => -1;
    /// <summary>
    /// The explicit interface members forward to the virtual properties above, so a subclass that
    /// overrides one of those is also seen by the layout system.
    /// </summary>
    float ILayoutElement.MinWidth => minWidth;
    float ILayoutElement.PreferredWidth => preferredWidth;
    float ILayoutElement.FlexibleWidth => flexibleWidth;
    float ILayoutElement.MinHeight => minHeight;
    float ILayoutElement.PreferredHeight => preferredHeight;
    float ILayoutElement.FlexibleHeight => flexibleHeight;
    int ILayoutElement.LayoutPriority => layoutPriority;

    public virtual void SetLayoutHorizontal() { }

    /// <summary>Recomputes the view and content bounds (no size adjustment, no row update).</summary>
    public virtual void SetLayoutVertical()
    {
        // The view bounds are in the view rectangle's own local space: a 200 by 100 view with a
        // centred pivot gives centre (0, 0) and size (200, 100).
        m_ViewBounds = new Bounds(viewRect.Rect.center, viewRect.Rect.size);
        m_ContentBounds = GetBounds();
    }

    /// <summary>Velocity zero, then the grid's stop relay.</summary>
    public virtual void StopMovement()
    {
        // Velocity is cleared before the relay, so code run by the grid already reads zero.
        // Without a grid, clearing it is the whole effect.
        m_Velocity = Vector2.zero;
        Grid?.OnStopMovement();
    }

    protected override void Start()
    {
        // Only a viewport that is inactive at this moment is switched on, one frame later. The
        // routine gets the rectangle itself, so replacing the viewport meanwhile does not change
        // which one is activated.
        if (m_Viewport is { IsDestroyed: false } vp && !vp.SceneObject.ActiveSelf) StartRoutine(ActivateViewportNextFrame(vp));
    }

    private static System.Collections.IEnumerator ActivateViewportNextFrame(RectTransform vp)
    {
        yield return null;
        // The viewport may have been destroyed during the frame waited, so it is checked again
        // before use.
        if (!vp.IsDestroyed) vp.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        m_HorizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        // Both are reset on each enable, not just the first, so nothing counted before a disable
        // carries over.
        firstLoaded = false;
        frameCnt = 0;
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        m_HasRebuiltLayout = false;
        // Leftover speed would otherwise still be there when the list is enabled again.
        m_Velocity = Vector2.zero;
        // A refresh cut short by the disable must not keep the list refusing drags when it comes back.
        m_refreshing = false;
        // Marked directly and not through SetDirty, which returns early for a list that is no
        // longer active; the surrounding layout still has to react to the list going away.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnDestroy()
    {
        // Tweens and routines could otherwise keep running against a destroyed list. The tweens
        // are killed first, then forgotten, then the routines are stopped.
        foreach (var t in _tweeners) t.Kill(true);
        _tweeners.Clear();
        StopAllRoutines();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    private void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>
    /// Does what SetDirty does and also registers this list for a canvas rebuild. Despite the name
    /// it clears no cached value; the viewport setter does that itself.
    /// </summary>
    private void SetDirtyCaching()
    {
        if (!IsActive()) return;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
