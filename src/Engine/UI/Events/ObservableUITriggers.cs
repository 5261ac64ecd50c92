/*
 * Turns UI callbacks into R3 streams in two ways. For pointer down and up, an extension method
 * finds or adds a trigger component on the object, whose subject passes on what ExecuteEvents
 * delivers and completes when the component is destroyed. For widget events, each subscription
 * adds its own listener and removes it on disposal.
 */
using R3;

namespace Engine.UI;

/// <summary>Emits the pointer-down events of its object.</summary>
public sealed class ObservablePointerDownTrigger : Behaviour, IPointerDownHandler
{
    private readonly Subject<PointerEventData> _down = new();
    public Observable<PointerEventData> OnPointerDownAsObservable() => _down;
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _down.OnNext(eventData);
    /// <summary>
    /// Completes before disposing, so subscribers are told that the stream has ended.
    /// </summary>
    protected override void OnDestroy() { _down.OnCompleted(); _down.Dispose(); }
}

/// <summary>Emits the pointer-up events of its object.</summary>
public sealed class ObservablePointerUpTrigger : Behaviour, IPointerUpHandler
{
    private readonly Subject<PointerEventData> _up = new();
    public Observable<PointerEventData> OnPointerUpAsObservable() => _up;
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _up.OnNext(eventData);
    protected override void OnDestroy() { _up.OnCompleted(); _up.Dispose(); }
}

/// <summary>Event streams on UI events: pointer down and up of an object, and widget events.</summary>
public static class ObservableUIExtensions
{
    /// <summary>
    /// Repeated calls share one trigger per object, and a component that is no longer alive gives a
    /// stream that completes at once. Adding the trigger also makes the object a pointer-down
    /// handler, so ExecuteHierarchy stops there.
    /// </summary>
    public static Observable<PointerEventData> OnPointerDownAsObservable(this Component c) =>
        EngineObject.IsAlive(c) ? c.SceneObject.GetOrAddComponent<ObservablePointerDownTrigger>().OnPointerDownAsObservable() : Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnPointerUpAsObservable(this Component c) =>
        EngineObject.IsAlive(c) ? c.SceneObject.GetOrAddComponent<ObservablePointerUpTrigger>().OnPointerUpAsObservable() : Observable.Empty<PointerEventData>();

    /// <summary>A stream of the event's invocations; unsubscribing removes the listener.</summary>
    public static Observable<Unit> AsObservable(this UIEvent e) => Observable.Create<Unit>(o =>
    {
        // Kept in a variable because RemoveListener must get the same delegate that was added.
        Action a = () => o.OnNext(Unit.Default);
        e.AddListener(a);
        return Disposable.Create(() => e.RemoveListener(a));
    });

    public static Observable<T> AsObservable<T>(this UIEvent<T> e) => Observable.Create<T>(o =>
    {
        Action<T> a = v => o.OnNext(v);
        e.AddListener(a);
        return Disposable.Create(() => e.RemoveListener(a));
    });

    /// <summary>
    /// Adds no listener to the button until someone subscribes.
    /// </summary>
    public static Observable<Unit> OnClickAsObservable(this Button b) => b.OnClick.AsObservable();
}
