using System.Collections;
using Engine;

namespace Client.Library;

// Countdown and frame timers: frame routines on the manager's object.
public partial class TimeManager
{
    private static bool Usable(SceneObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Countdown to a server time; a target already reached finishes at once.</summary>
    public void FixedIntervalTimer(SceneObject go, OnUpdate OnUpdate, ActionDelegate OnFinished, long targetTime, ForceStopCoroutine forceStopCoroutine)
    {
        if (!Usable(go)) return;
        if (targetTime <= serverTime)
        {
            OnFinished?.Invoke();
            return;
        }
        StartRoutine(Countdown(go, OnUpdate, OnFinished, targetTime, forceStopCoroutine));
    }

    /// <summary>Countdown to <paramref name="lastTime"/> + <paramref name="interval"/>.</summary>
    public void FixedIntervalTimer(SceneObject go, OnUpdate OnUpdate, ActionDelegate OnFinished, long lastTime, long interval, ForceStopCoroutine forceStopCoroutine) =>
        FixedIntervalTimer(go, OnUpdate, OnFinished, lastTime + interval, forceStopCoroutine);

    /// <summary>Countdown of <paramref name="interval"/> milliseconds from now; nothing for an interval of 0 or less.</summary>
    public void FixedIntervalTimerFromCurrent(SceneObject go, OnUpdate OnUpdate, ActionDelegate OnFinished, long interval, ForceStopCoroutine forceStopCoroutine)
    {
        if (!Usable(go) || interval <= 0) return;
        StartRoutine(Countdown(go, OnUpdate, OnFinished, interval + serverTime, forceStopCoroutine));
    }

    /// <summary>Countdown to the next daily reset at hour <paramref name="reloadTime"/> in UTC+8.</summary>
    public void FixTimeTimer(SceneObject go, OnUpdate OnUpdate, ActionDelegate OnFinished, long reloadTime, ForceStopCoroutine forceStopCoroutine)
    {
        if (!Usable(go)) return;
        StartRoutine(Countdown(go, OnUpdate, OnFinished, DailyResetTarget(serverTime, reloadTime), forceStopCoroutine));
    }

    private IEnumerator Countdown(SceneObject go, OnUpdate? onUpdate, ActionDelegate? onFinished, long target, ForceStopCoroutine? stop)
    {
        while (true)
        {
            if (serverTime >= target)
            {
                onFinished?.Invoke();
                yield break;
            }
            if ((stop is not null && stop()) || !Usable(go)) yield break;
            onUpdate?.Invoke(target);
            yield return null;
        }
    }

    /// <summary>Countdown that updates every <paramref name="step"/> seconds of game time, finishing up to one step late.</summary>
    public void FixedStepTimer(SceneObject go, OnUpdate OnUpdate, ActionDelegate OnFinished, long targetTime, float step, ForceStopCoroutine forceStopCoroutine)
    {
        if (!Usable(go)) return;
        if (targetTime <= serverTime)
        {
            OnFinished?.Invoke();
            return;
        }
        StartRoutine(SteppedCountdown(go, OnUpdate, OnFinished, targetTime, step, forceStopCoroutine));
    }

    private IEnumerator SteppedCountdown(SceneObject go, OnUpdate? onUpdate, ActionDelegate? onFinished, long target, float step, ForceStopCoroutine? stop)
    {
        long sampled = serverTime;
        while (true)
        {
            if (sampled >= target)
            {
                onFinished?.Invoke();
                yield break;
            }
            if ((stop is not null && stop()) || !Usable(go)) yield break;
            onUpdate?.Invoke(target);
            sampled = serverTime;
            yield return new WaitForSeconds(step);
        }
    }

    /// <summary>Calls <paramref name="onFinished"/> after <paramref name="seconds"/> of game time; at once for 0 or less.</summary>
    public void Timer(float seconds, ActionDelegate onFinished, ForceStopCoroutine forceStopCoroutine) =>
        StartRoutine(GameTimer(seconds, onFinished, forceStopCoroutine));

    private static IEnumerator GameTimer(float seconds, ActionDelegate? onFinished, ForceStopCoroutine? stop)
    {
        float elapsed = 0;
        while (true)
        {
            if (elapsed >= seconds)
            {
                onFinished?.Invoke();
                yield break;
            }
            if (stop is not null && stop()) yield break;
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Calls <paramref name="onUpdate"/> every frame with the game time elapsed, while it is at most <paramref name="interval"/>.</summary>
    public void UpdateFrame(float interval, OnUpdateFrame onUpdate, ActionDelegate onFinished, ForceStopCoroutine forceStopCoroutine) =>
        StartRoutine(FrameTimer(interval, onUpdate, onFinished, forceStopCoroutine));

    private static IEnumerator FrameTimer(float interval, OnUpdateFrame? onUpdate, ActionDelegate? onFinished, ForceStopCoroutine? stop)
    {
        float t = 0;
        while (true)
        {
            if (t > interval)
            {
                onFinished?.Invoke();
                yield break;
            }
            if (stop is not null && stop()) yield break;
            onUpdate?.Invoke(t);
            t += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="sec"/> seconds of game time have passed.</summary>
    public void Wait(float sec, ActionDelegate action, ForceStopCoroutine condition) => UpdateFrame(sec, null!, action, condition);

    /// <summary>Calls <paramref name="OnFinished"/> in the next frame.</summary>
    public void WaitForNextFrame(ActionDelegate OnFinished) => StartRoutine(NextFrame(OnFinished));

    private static IEnumerator NextFrame(ActionDelegate? onFinished)
    {
        yield return null;
        onFinished?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="condition"/> turns false or <paramref name="obj"/> goes away or inactive.</summary>
    public void Await(SceneObject obj, ForceStopCoroutine condition, ActionDelegate action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        StartRoutine(AwaitRoutine(obj, condition, action));
    }

    private static IEnumerator AwaitRoutine(SceneObject? obj, ForceStopCoroutine condition, ActionDelegate? action)
    {
        while (condition() && obj != null && obj.ActiveSelf) yield return null;
        action?.Invoke();
    }

    /// <summary>Accepted; ends no running timer.</summary>
    public void StopTimerPreFrame() { }

    /// <summary>Accepted; ends no running wait.</summary>
    public void StopAwait() { }
}
