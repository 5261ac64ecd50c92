using Engine;

namespace Client.Library;

public static partial class TweenUtils
{
    /// <summary>Completes the tweener (its callbacks run), then kills it.</summary>
    public static void Kill(Tweener tweener) => tweener?.Kill(true);

    public static void DoKill(this Sequence sequence, bool complete = false) => sequence?.Kill(complete);

    public static void DoKill(this Tweener tweener, bool complete = false) => tweener?.Kill(complete);

    /// <summary>Kills every tween whose target is the transform.</summary>
    public static void DoKill(this Transform target, bool complete = false)
    {
        if (target is not null) Tween.Kill(target, complete);
    }

    public static Sequence DoPlay(this Sequence sequence) { sequence.Play(); return sequence; }

    public static Tweener DoPlay(this Tweener tweener) { tweener.Play(); return tweener; }

    public static void DoPause(this Sequence sequence) => sequence?.Pause();

    public static Tweener DoDelay(this Tweener tweener, float delay) => tweener.SetDelay(delay);

    public static Tweener OnUpdateAction(this Tweener tweener, ActionDelegate? onUpate) =>
        tweener.OnUpdate(onUpate is null ? null : () => onUpate());

    public static Tweener OnCompleteAction(this Tweener tweener, ActionDelegate? onComplete) =>
        tweener.OnComplete(onComplete is null ? null : () => onComplete());

    /// <summary>Rewinds every tween of the library, delays included: they stop at their start.</summary>
    public static void StopAllTweener() => Tween.RewindAll(true);

    // ---- Bezier math ----

    /// <summary>The quadratic Bezier point at t.</summary>
    public static Vector2 BezierCurve(Vector2 P0, Vector2 P1, Vector2 P2, float t)
    {
        float u = 1 - t;
        return u * u * P0 + 2 * u * t * P1 + t * t * P2;
    }

    /// <summary>The cubic Bezier point at t.</summary>
    public static Vector2 CalculateCubicBezierPoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The unit direction of the cubic Bezier curve at t; zero where the curve does not move.</summary>
    public static Vector2 BezierTangent(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        var d = -3 * u * u * p0 + 3 * (u * u - 2 * u * t) * p1 + 3 * (2 * u * t - t * t) * p2 + 3 * t * t * p3;
        return d.sqrMagnitude > 0 ? d.normalized : Vector2.zero;
    }
}
