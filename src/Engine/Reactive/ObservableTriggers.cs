/*
 * Turns the lifecycle callbacks of scene objects into R3 streams. The extension methods are the
 * entry points: they find or add a hidden trigger behaviour on the component's scene object and
 * return its stream, so subscribers on one object share a trigger. Each trigger forwards its
 * callbacks into a Subject and completes it in OnDestroy, which ends the subscriptions along with
 * the object.
 */
using R3;

namespace Engine;

/// <summary>Emits once per frame of its object; completes when the object is destroyed.</summary>
public sealed class ObservableUpdateTrigger : Behaviour
{
    private readonly Subject<Unit> _update = new();

    public Observable<Unit> UpdateAsObservable() => _update;

    protected override void Update() => _update.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        // Completion has to go out before Dispose, since a disposed subject can no longer signal
        // its subscribers.
        _update.OnCompleted();
        _update.Dispose();
    }
}

/// <summary>Emits once and completes when its object is destroyed.</summary>
public sealed class ObservableDestroyTrigger : Behaviour
{
    private readonly Subject<Unit> _destroy = new();
    private bool _fired;

    /// <summary>
    /// After destruction the subject is disposed, so a late caller gets a ready stream that emits
    /// once and completes.
    /// </summary>
    public Observable<Unit> OnDestroyAsObservable() => _fired ? Observable.Return(Unit.Default) : _destroy;

    protected override void OnDestroy()
    {
        // Set before emitting, so that a subscriber asking for the stream again from inside its
        // callback already gets the ready one.
        _fired = true;
        _destroy.OnNext(Unit.Default);
        _destroy.OnCompleted();
        _destroy.Dispose();
    }
}

/// <summary>Emits each time its object is enabled or disabled; completes when the object is destroyed.</summary>
public sealed class ObservableEnableTrigger : Behaviour
{
    private readonly Subject<Unit> _enable = new();
    private readonly Subject<Unit> _disable = new();

    public Observable<Unit> OnEnableAsObservable() => _enable;

    public Observable<Unit> OnDisableAsObservable() => _disable;

    protected override void OnEnable() => _enable.OnNext(Unit.Default);

    protected override void OnDisable() => _disable.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        _enable.OnCompleted();
        _disable.OnCompleted();
        _enable.Dispose();
        _disable.Dispose();
    }
}

/// <summary>Event streams on scene-object events.</summary>
public static class ObservableTriggerExtensions
{
    public static Observable<Unit> UpdateAsObservable(this Component c)
    {
        // A dead component has no more frames to report, so the stream completes at once and no
        // trigger is added.
        if (!EngineObject.IsAlive(c)) return Observable.Empty<Unit>();
        return c.SceneObject.GetOrAddComponent<ObservableUpdateTrigger>().UpdateAsObservable();
    }

    public static Observable<Unit> OnEnableAsObservable(this Component c)
    {
        if (!EngineObject.IsAlive(c)) return Observable.Empty<Unit>();
        return c.SceneObject.GetOrAddComponent<ObservableEnableTrigger>().OnEnableAsObservable();
    }

    public static Observable<Unit> OnDisableAsObservable(this Component c)
    {
        if (!EngineObject.IsAlive(c)) return Observable.Empty<Unit>();
        return c.SceneObject.GetOrAddComponent<ObservableEnableTrigger>().OnDisableAsObservable();
    }

    public static Observable<Unit> OnDestroyAsObservable(this Component c)
    {
        // Unlike the other streams this one still emits for a dead component, because the awaited
        // event has already happened; cleanup tied to it therefore runs at once.
        if (!EngineObject.IsAlive(c)) return Observable.Return(Unit.Default);
        return c.SceneObject.GetOrAddComponent<ObservableDestroyTrigger>().OnDestroyAsObservable();
    }
}
