namespace Engine;

/// <summary>Chained settings of tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }

    /// <summary>Sets the ease with its overshoot (back), amplitude (elastic) or flash count (flash).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween { t.Ease = ease; t.EaseOvershoot = overshoot; return t; }

    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period) where T : Tween
    {
        t.Ease = ease; t.EaseOvershoot = overshoot; t.EasePeriod = period; return t;
    }

    /// <summary>Sets the ease by its number (0 to 35); an unknown number uses the default.</summary>
    public static T SetEase<T>(this T t, int easeNumber) where T : Tween =>
        t.SetEase(easeNumber >= 0 && easeNumber <= (int)Ease.InOutFlash ? (Ease)easeNumber : Ease.Unset);

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = Math.Max(0f, seconds); return t; }

    /// <summary>Sets the loop count (-1 endless) and how loops repeat.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.LoopType = type == LoopType.Incremental && t is Sequence ? LoopType.Restart : type;
        return t;
    }

    /// <summary>Advances by unscaled time (ignores the time scale) when true.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.Unscaled = unscaled; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }

    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t.TimeScale = Math.Max(0f, scale); return t; }

    /// <summary>Makes the end value an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener { t.IsRelative = relative; return t; }

    /// <summary>Runs from the given value (or from the end value) to the current one.</summary>
    public static Tweener<V> From<V>(this Tweener<V> t, V? from = null) where V : struct { t.SetFrom(from); return t; }

    public static T OnStart<T>(this T t, Action? a) where T : Tween { t.onStart = a; return t; }
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t.onUpdate = a; return t; }
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t.onStepComplete = a; return t; }
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t.onComplete = a; return t; }
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t.onKill = a; return t; }
}
