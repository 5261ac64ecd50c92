namespace Engine;

public abstract partial class Tween
{
    /// <summary>The ease used by tweens whose ease is unset; out-quad unless changed.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>New tweens play at once unless this is off.</summary>
    public static bool DefaultAutoPlay { get; set; } = true;

    /// <summary>New tweens kill themselves when complete unless this is off.</summary>
    public static bool DefaultAutoKill { get; set; } = true;

    /// <summary>Multiplies the time of every tween.</summary>
    public static float GlobalTimeScale { get; set; } = 1f;

    // Control of a nested tween belongs to its sequence, so these act on root tweens only.

    /// <summary>Plays (resumes) the tween in its current direction.</summary>
    public void Play()
    {
        if (IsActive && Parent is null && !IsComplete) IsPlaying = true;
    }

    /// <summary>Plays toward the end.</summary>
    public void PlayForward()
    {
        if (!IsActive || Parent is not null) return;
        IsBackwards = false;
        if (!IsComplete) IsPlaying = true;
    }

    /// <summary>Plays toward the start; reaching it pauses the tween.</summary>
    public void PlayBackwards()
    {
        if (!IsActive || Parent is not null) return;
        IsBackwards = true;
        IsPlaying = true;
    }

    public void Pause()
    {
        if (IsActive && Parent is null) IsPlaying = false;
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause(); else Play();
    }

    /// <summary>Kills the tween, first jumping to its end (with its callbacks) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Parent is null) KillNow(complete);
    }

    /// <summary>Jumps to the end, running the callbacks passed on the way; endless tweens cannot complete.</summary>
    public void Complete()
    {
        if (Parent is null) CompleteNow();
    }

    /// <summary>Goes back to the start and pauses; values return to their start.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (Parent is null) RewindNow(includeDelay);
    }

    /// <summary>Rewinds and plays again from the start.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (Parent is not null || !IsActive) return;
        RewindNow(includeDelay);
        IsPlaying = true;
    }

    // ---- the library as a whole ----

    /// <summary>Every root tween alive now.</summary>
    public static IReadOnlyList<Tween> ActiveTweens => TweenManager.Snapshot();

    public static int TotalPlaying() => TweenManager.Count(t => t.IsPlaying);

    /// <summary>Kills every root tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.ForTarget(target, t => t.KillNow(complete));

    public static int KillAll(bool complete = false) => TweenManager.ForAll(t => t.KillNow(complete));

    public static int Pause(object target) => TweenManager.ForTarget(target, t => t.Pause());
    public static int PauseAll() => TweenManager.ForAll(t => t.Pause());
    public static int Play(object target) => TweenManager.ForTarget(target, t => t.Play());
    public static int PlayAll() => TweenManager.ForAll(t => t.Play());
    public static int Complete(object target) => TweenManager.ForTarget(target, t => t.CompleteNow());
    public static int CompleteAll() => TweenManager.ForAll(t => t.CompleteNow());
    public static int Restart(object target, bool includeDelay = true) => TweenManager.ForTarget(target, t => t.Restart(includeDelay));
    public static int RestartAll(bool includeDelay = true) => TweenManager.ForAll(t => t.Restart(includeDelay));
    public static int Rewind(object target, bool includeDelay = true) => TweenManager.ForTarget(target, t => t.RewindNow(includeDelay));
    public static int RewindAll(bool includeDelay = true) => TweenManager.ForAll(t => t.RewindNow(includeDelay));

    /// <summary>True when a live root tween has this target.</summary>
    public static bool IsTweening(object target) => TweenManager.Count(t => Equals(t.Target, target)) > 0;

    // ---- creation ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Tweener<float>.Create(getter, setter, endValue, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => Tweener<int>.Create(getter, setter, endValue, duration);
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) => Tweener<long>.Create(getter, setter, endValue, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Tweener<Vector2>.Create(getter, setter, endValue, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Tweener<Vector3>.Create(getter, setter, endValue, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Tweener<Color>.Create(getter, setter, endValue, duration);

    /// <summary>A float tween with no property: <paramref name="onValue"/> receives each value.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var current = from;
        return Tweener<float>.Create(() => current, v => { current = v; onValue(v); }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence.Create();
        s.AppendInterval(Math.Max(0f, delay));
        s.AppendCallback(callback);
        s.Unscaled = unscaled;
        return s;
    }

    /// <summary>The eased value between two numbers at progress <paramref name="t"/> (0..1).</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => EaseCurves.EasedValue(from, to, t, ease);

    /// <summary>Restores the library's defaults and drops every tween; a new host calls it.</summary>
    internal static void ResetLibrary()
    {
        DefaultEase = Ease.OutQuad;
        DefaultAutoPlay = true;
        DefaultAutoKill = true;
        GlobalTimeScale = 1f;
        TweenManager.Reset();
    }

    private protected void Register()
    {
        AutoKill = DefaultAutoKill;
        IsPlaying = DefaultAutoPlay;
        TweenManager.Add(this);
    }
}
