/*
 * Lets listeners be attached to an object's pointer events as data instead of by writing a handler
 * class. ExecuteEvents calls the interface methods, each of which passes its event kind to Run,
 * and Run invokes the entries registered for that kind.
 */
namespace Engine.UI;

/// <summary>The events an event trigger can forward.</summary>
public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, Drop = 6, Scroll = 7,
    UpdateSelected = 8, Select = 9, Deselect = 10, Move = 11, InitializePotentialDrag = 12, BeginDrag = 13, EndDrag = 14, Submit = 15, Cancel = 16,
}

/// <summary>Forwards the pointer events of its object to listeners per event kind.</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>One kind of event and its listeners.</summary>
    public sealed class Entry
    {
        /// <summary>
        /// An entry whose kind is not set listens for clicks.
        /// </summary>
        public EventTriggerType EventID = EventTriggerType.PointerClick;
        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    /// <summary>
    /// Filters only which callbacks run, not which events the component accepts. Even with an empty
    /// list the object counts as a handler for all the interfaces above, so ExecuteHierarchy stops
    /// here and its parents do not get the event.
    /// </summary>
    public List<Entry> Triggers { get; } = new();

    private void Run(EventTriggerType id, BaseEventData data)
    {
        // The copy lets a callback add or remove entries; such changes take effect from the next
        // event. Several entries of the same kind run in list order.
        foreach (var e in Triggers.ToArray()) if (e.EventID == id) e.Callback.Invoke(data);
    }

    /// <summary>
    /// An override of one of these methods must call the base method, or the entries for that event
    /// no longer run.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public virtual void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public virtual void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public virtual void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public virtual void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Run(EventTriggerType.InitializePotentialDrag, e);
    public virtual void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public virtual void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public virtual void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public virtual void OnDrop(PointerEventData e) => Run(EventTriggerType.Drop, e);
    public virtual void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);
}
