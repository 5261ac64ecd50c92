/*
 * Defines one interface per UI event and the code that delivers events to components implementing
 * them. A caller picks a static delegate, which fixes the interface type, and passes it with a
 * target and event data to Execute, which calls the matching components of one object.
 * ExecuteHierarchy repeats that from the target up through its parents until an object handles the
 * event. CanHandleEvent and GetEventHandler apply the same conditions without sending anything, so
 * a caller can find the receiver beforehand.
 */
namespace Engine.UI;

/// <summary>Marks components that receive event-system events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>
/// From here on the handlers take the base data type, because these events can be sent without a
/// pointer, as EventSystem does for select and deselect.
/// </summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends events to the handlers on an object (or the first object up the hierarchy that has one).</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The delegates share the base data type so that Execute needs only one signature. The pointer
    /// ones cast it back, so they must be sent with a PointerEventData; with other data the cast
    /// throws inside Execute, which logs it and still reports the event as handled.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>
    /// Only a Behaviour can be switched off, so a component of another kind passes without a check.
    /// </summary>
    private static bool Receives(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Calls the handler on every enabled component of the object that has one; true when any did.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // An inactive target counts as having no handler, which lets ExecuteHierarchy carry on to
        // its parent.
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        // Loops over a copy because a handler may add or remove components. One added during the
        // loop misses this event, and one destroyed during it is skipped by the IsDestroyed test
        // below.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || !Receives(c)) continue;
            // Set before the call, so a handler that throws still counts as having received the
            // event and ExecuteHierarchy stops at this object. The catch keeps one failing
            // component from blocking the rest.
            any = true;
            try { functor(h, eventData); }
            catch (Exception e) { EngineLog.Exception(e, $"{typeof(T).Name} on {target.Name}"); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from the target upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // With a label inside a panel inside a root, and a scroll handler on the panel only, the
        // label returns false, the panel handles the event and is returned, and the root is not
        // asked. A null root skips the loop and gives null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.SceneObject, eventData, functor)) return t.SceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? o) where T : class, IEventSystemHandler
    {
        if (o is null || o.IsDestroyed || !o.ActiveInHierarchy) return false;
        // Needs no copy of the list, unlike Execute, since no handler runs here. These tests must
        // stay in step with those in Execute, or GetEventHandler could name an object that would
        // not receive the event.
        foreach (var c in o.ComponentList)
            if (c is T && !c.IsDestroyed && Receives(c)) return true;
        return false;
    }

    /// <summary>The first object from the given one upwards that would handle the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }
}
