/*
 * Sits on an object that receives pointer events and passes each drag phase on to a scroll view,
 * to a second list component and then to its own callback, in that order. A drag sets a flag that
 * the next click consumes, so releasing a dragged item does not also activate it. A click that
 * gets through plays the sound, calls the callback and finally forwards to the button.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Relays drags to an enclosing scroll view or list and to callbacks, and swallows the click that ends a drag.</summary>
public class DragHandlerListener : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IDropHandler
{
    /// <summary>A relay callback: the listener's object and the pointer data.</summary>
    public delegate void OnEventDelegete(SceneObject go, PointerEventData data);

    public ScrollRect? Rect;
    /// <summary>The enclosing virtualised list; any component taking the drag phases serves.</summary>
    public UIBehaviour? RectZedodi;
    public Button? Button;
    public AudioClip? ClickSoundClip;
    public string? m_clickSound;
    public OnEventDelegete? onDrag, onBeginDrag, onEndDrag, onClick, onDrop;
    /// <summary>
    /// Set by OnDrag and cleared only in OnPointerClick, which then drops that one click.
    /// </summary>
    private bool _dragTriggered;

    /// <summary>
    /// An empty name counts as unset and falls back to the default shared by the buttons.
    /// </summary>
    private string? ClickSound => !string.IsNullOrEmpty(m_clickSound) ? m_clickSound : ExtendButton.DefaultClickSound;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (Rect is not null && !Rect.IsDestroyed) Rect.OnDrag(eventData);
        // The interface is tested separately in each phase, so a component that implements only
        // some of them receives just those. The test also fails on null, which protects the
        // IsDestroyed read.
        if (RectZedodi is IDragHandler z && !RectZedodi.IsDestroyed) z.OnDrag(eventData);
        onDrag?.Invoke(SceneObject, eventData);
        _dragTriggered = true;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Rect is not null && !Rect.IsDestroyed) Rect.OnBeginDrag(eventData);
        if (RectZedodi is IBeginDragHandler z && !RectZedodi.IsDestroyed) z.OnBeginDrag(eventData);
        onBeginDrag?.Invoke(SceneObject, eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (Rect is not null && !Rect.IsDestroyed) Rect.OnEndDrag(eventData);
        if (RectZedodi is IEndDragHandler z && !RectZedodi.IsDestroyed) z.OnEndDrag(eventData);
        onEndDrag?.Invoke(SceneObject, eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (_dragTriggered) { _dragTriggered = false; return; }
        UIRelayHooks.PlayClick(ClickSoundClip, ClickSound);
        onClick?.Invoke(SceneObject, eventData);
        if (Button is not null && !Button.IsDestroyed) Button.OnPointerClick(eventData);
    }

    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
    public virtual void OnDrop(PointerEventData eventData) => onDrop?.Invoke(SceneObject, eventData);

    protected override void OnDestroy()
    {
        // Dropping the delegates releases whatever objects the handlers captured.
        onDrag = onBeginDrag = onEndDrag = onClick = onDrop = null;
    }
}
