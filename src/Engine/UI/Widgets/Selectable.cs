/*
 * Tracks whether a widget is hovered, pressed, selected or disabled and restyles its target
 * graphic to match. The event handlers only set flags; CurrentSelectionState derives one state
 * from them and from IsInteractable, and DoStateTransition applies that state as a tint or a
 * sprite. OnEnable must run before the state can be relied on, since it reads the canvas groups,
 * and OnDisable drops the flags and the styling. Derived widgets extend the virtual handlers and
 * call the base ones to keep this state up to date.
 */
namespace Engine.UI;

/// <summary>Tints of a selectable's states.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    /// <summary>
    /// ColorMultiplier is 0 in a default struct, which would scale a tint to nothing, so build on
    /// DefaultColorBlock when changing single colours.
    /// </summary>
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color32(255, 255, 255, 255),
        HighlightedColor = new Color32(245, 245, 245, 255),
        PressedColor = new Color32(200, 200, 200, 255),
        SelectedColor = new Color32(245, 245, 245, 255),
        DisabledColor = new Color32(200, 200, 200, 128),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a selectable's states.</summary>
public struct SpriteState
{
    /// <summary>
    /// The normal state has no field because DoStateTransition assigns null for it, which removes
    /// the override.
    /// </summary>
    public Sprite? HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite;
}

/// <summary>Base of interactive widgets: interactable state (with canvas groups), pointer state and the tint or sprite transitions of a target graphic.</summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum TransitionMode { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    /// <summary>
    /// Cached answer of the canvas groups above, refreshed on enable, on a group change and on
    /// reparenting, so IsInteractable need not ask them each time.
    /// </summary>
    private bool _groupsAllow = true;
    private Graphic? _target;
    private bool _pointerInside, _pointerDown, _hasSelection;

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; OnSetProperty(); } }
    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;
    /// <summary>
    /// Being a struct, it must be copied, changed and assigned back. Assigning does not restyle the
    /// graphic by itself; the new tints show at the next transition.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;
    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic the transitions change; the object's own graphic when none was set.</summary>
    public Graphic? TargetGraphic { get => _target is not null && !_target.IsDestroyed ? _target : null; set { _target = value; OnSetProperty(); } }

    /// <summary>
    /// Null when the target is some other kind of graphic, in which case sprite swapping does
    /// nothing.
    /// </summary>
    public Image? Image { get => TargetGraphic as Image; set => TargetGraphic = value; }

    public RectTransform RectTransform => EnsureRectTransform();

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;
    protected bool HasSelection => _hasSelection;

    protected override void Awake()
    {
        EnsureRectTransform();
        // Falls back to the object's own graphic, but keeps one that was assigned before Awake.
        _target ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Has to come before the transition, because the current state depends on it. The
        // transition is instant so that the widget appears in its proper look without a fade.
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        _pointerDown = false;
        DoStateTransition(CurrentSelectionState, true);
    }

    protected override void OnDisable()
    {
        // Hover, press and selection must not survive into the next enable. The styling is cleared
        // directly because DoStateTransition returns early for an inactive widget.
        _pointerInside = _pointerDown = _hasSelection = false;
        InstantClearState();
    }

    protected internal override void OnCanvasGroupChanged()
    {
        var allow = CanvasGroup.AllowsInteraction(Transform);
        // A change in a group that leaves the answer the same must not start another fade.
        if (allow == _groupsAllow) return;
        _groupsAllow = allow;
        OnSetProperty();
    }

    protected override void OnTransformParentChanged() => OnCanvasGroupChanged();

    /// <summary>Interactable itself and allowed by the canvas groups above.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllow;

    /// <summary>
    /// The first match wins. After a left click that selected the widget, releasing over it shows
    /// Selected, not Highlighted, although the pointer is still inside; a disabled widget shows
    /// Disabled whatever the flags say.
    /// </summary>
    protected SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected void OnSetProperty() { if (IsActive()) DoStateTransition(CurrentSelectionState, false); }

    protected virtual void InstantClearState()
    {
        if (Transition == TransitionMode.ColorTint && TargetGraphic is { } g) g.CrossFadeColor(Color.white, 0, true, true);
        if (Transition == TransitionMode.SpriteSwap && Image is { } img) img.OverrideSprite = null;
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsActive()) return;
        switch (Transition)
        {
            case TransitionMode.ColorTint:
                var c = Colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => c.HighlightedColor,
                    SelectionState.Pressed => c.PressedColor,
                    SelectionState.Selected => c.SelectedColor,
                    SelectionState.Disabled => c.DisabledColor,
                    _ => c.NormalColor,
                };
                // Scales the state's colour, then fades to it. The default disabled tint has an
                // alpha of 128 / 255, about 0.5, reached in 0.1 seconds unless the change is
                // instant.
                TargetGraphic?.CrossFadeColor(tint * c.ColorMultiplier, instant ? 0 : c.FadeDuration, true, true);
                break;
            case TransitionMode.SpriteSwap:
                if (Image is { } img)
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.HighlightedSprite,
                        SelectionState.Pressed => SpriteState.PressedSprite,
                        SelectionState.Selected => SpriteState.SelectedSprite,
                        SelectionState.Disabled => SpriteState.DisabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Selecting from within a selection change that is still under way is refused.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.Current is { } es) es.SetSelectedGameObject(SceneObject, eventData);
        // Recorded even when the widget is not interactable; the state stays Disabled, but turns
        // to Pressed if interaction is allowed while the button is held.
        _pointerDown = true;
        DoStateTransition(CurrentSelectionState, false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // Interactability is not tested here, so a widget disabled during the press still forgets
        // it on release.
        _pointerDown = false;
        DoStateTransition(CurrentSelectionState, false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; DoStateTransition(CurrentSelectionState, false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; DoStateTransition(CurrentSelectionState, false); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; DoStateTransition(CurrentSelectionState, false); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; DoStateTransition(CurrentSelectionState, false); }
}
