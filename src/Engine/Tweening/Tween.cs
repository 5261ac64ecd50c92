namespace Engine;

/// <summary>A running animation over time: a <see cref="Tweener"/> of one value or a <see cref="Sequence"/> of tweens.</summary>
public abstract partial class Tween
{
    // Times are kept in double: frame deltas summed in float drift past (or short of) exact ends.
    private double _delayElapsed;
    private double _position;
    private int _loop;
    private bool _started;
    private double _parentTime;

    /// <summary>Seconds within which a time counts as having reached an end.</summary>
    internal const double TimeEpsilon = 1e-6;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    private protected Tween() { }

    /// <summary>The object the tween animates; kills by target match it. A destroyed engine object kills the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Any id given by the caller.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Loop count; -1 loops endlessly.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Unset;
    public float EaseOvershoot { get; internal set; } = EaseCurves.DefaultOvershoot;
    public float EasePeriod { get; internal set; }

    /// <summary>Advance by unscaled (real) time instead of scaled game time.</summary>
    public bool Unscaled { get; internal set; }

    /// <summary>Multiplies the time this tween advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Kill the tween when it completes (root tweens only).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private protected set; }

    public bool IsComplete { get; private set; }

    /// <summary>Playing toward the start.</summary>
    public bool IsBackwards { get; private set; }

    /// <summary>True once the tween has passed its delay and taken its start values.</summary>
    public bool HasStarted => _started;

    /// <summary>The sequence this tween is nested in, or null for a root tween.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Loops done so far (the current one counts when it reached its end).</summary>
    public int CompletedLoops => _loop + (Duration <= 0 ? (IsComplete ? 1 : 0) : _position >= Duration ? 1 : 0);

    /// <summary>Seconds of every loop together; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds elapsed in all loops, delay excluded.</summary>
    public float Elapsed => (float)(_loop * (double)Duration + _position);

    /// <summary>Seconds elapsed in the current loop.</summary>
    public float LoopPosition => (float)_position;

    /// <summary>Seconds of delay, then loops, as seen by an enclosing sequence (endless loops count once).</summary>
    internal float SpanInSequence => Delay + Duration * Math.Max(1, Loops);

    // ---- lifecycle used by the manager and by sequences ----

    /// <summary>Takes the start values when the tween first starts.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="to"/> seconds into loop <paramref name="loop"/>, coming from <paramref name="from"/>.</summary>
    private protected abstract void Render(int loop, double from, double to, bool silent);

    /// <summary>Called when a new loop begins; <paramref name="backward"/> when entered from its end.</summary>
    private protected virtual void BeginLoop(int loop, bool backward) { }

    /// <summary>Puts the tween back at its start without callbacks.</summary>
    private protected abstract void RenderRewound();

    internal void SetPlaying(bool playing) => IsPlaying = playing;

    /// <summary>Advances a root tween by a frame's seconds.</summary>
    internal void Advance(double dt)
    {
        if (dt < 0) dt = 0;
        if (IsBackwards) { MoveBackward(dt, false); return; }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - TimeEpsilon) return;
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        MoveForward(dt, false);
    }

    private void EnsureStarted(bool silent)
    {
        if (_started) return;
        _started = true;
        Startup();
        if (!silent) Invoke(onStart, "start");
    }

    private bool IsLastLoop => Loops >= 0 && _loop >= Math.Max(1, Loops) - 1;

    private const int MaxLoopsPerStep = 4096;

    internal void MoveForward(double remaining, bool silent)
    {
        if (IsComplete || !IsActive) return;
        EnsureStarted(silent);
        if (Duration <= 0f)
        {
            _loop = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            Render(_loop, 0f, 0f, silent);
            if (!silent) { Invoke(onUpdate, "update"); Invoke(onStepComplete, "step complete"); }
            if (Loops >= 0) Finish(silent);
            return;
        }
        for (int guard = 0; guard < MaxLoopsPerStep; guard++)
        {
            if (_position >= Duration)
            {
                if (IsLastLoop) return;
                _loop++;
                _position = 0f;
                BeginLoop(_loop, false);
            }
            var target = _position + remaining;
            if (target < Duration - TimeEpsilon)
            {
                Render(_loop, _position, target, silent);
                _position = target;
                if (!silent) Invoke(onUpdate, "update");
                return;
            }
            remaining = Math.Max(0, target - Duration);
            Render(_loop, _position, Duration, silent);
            _position = Duration;
            if (!silent) { Invoke(onUpdate, "update"); Invoke(onStepComplete, "step complete"); }
            if (IsLastLoop) { Finish(silent); return; }
            if (remaining <= 0f || !IsActive) return;
        }
    }

    internal void MoveBackward(double remaining, bool silent)
    {
        if (!IsActive || !_started) { if (Parent is null) IsPlaying = false; return; }
        IsComplete = false;
        if (Duration <= 0f)
        {
            _loop = 0;
            RenderRewound();
            if (Parent is null) IsPlaying = false;
            return;
        }
        for (int guard = 0; guard < MaxLoopsPerStep; guard++)
        {
            if (_position <= 0f)
            {
                if (_loop == 0) { if (Parent is null) IsPlaying = false; return; }
                _loop--;
                _position = Duration;
                BeginLoop(_loop, true);
            }
            var target = _position - remaining;
            if (target > TimeEpsilon)
            {
                Render(_loop, _position, target, silent);
                _position = target;
                if (!silent) Invoke(onUpdate, "update");
                return;
            }
            remaining = Math.Max(0, -target);
            Render(_loop, _position, 0f, silent);
            _position = 0f;
            if (!silent) { Invoke(onUpdate, "update"); Invoke(onStepComplete, "step complete"); }
            if (_loop == 0) { if (Parent is null) IsPlaying = false; return; }
            if (remaining <= 0f || !IsActive) return;
        }
    }

    private void Finish(bool silent)
    {
        IsComplete = true;
        if (Parent is null) IsPlaying = false;
        if (!silent) Invoke(onComplete, "complete");
        if (Parent is null && AutoKill && IsActive) KillNow(false);
    }

    /// <summary>Moves a nested tween to <paramref name="time"/> seconds after its place in the parent (delay included).</summary>
    internal void SeekFromParent(double time, bool silent)
    {
        double span = SpanInSequence;
        if (time < 0) time = 0;
        if (time > span - TimeEpsilon) time = span;
        if (span <= 0f)
        {
            // An instant tween: reaching its place completes it, going back before it rewinds it.
            if (time >= 0f && !IsComplete) MoveForward(0f, silent);
            return;
        }
        var delta = time - _parentTime;
        if (delta == 0f) return;
        var oldTime = _parentTime;
        _parentTime = time;
        if (delta > 0f)
        {
            var start = Math.Max(oldTime, (double)Delay);
            if (time <= Delay) return;
            MoveForwardNested(time - start, time >= span, silent);
        }
        else
        {
            if (oldTime <= Delay) return;
            MoveBackward(Math.Min(oldTime, span) - Math.Max(time, (double)Delay), silent);
        }
    }

    // Inside a sequence endless loops count once, so the end of the span is the end of the tween.
    private void MoveForwardNested(double dt, bool reachesEnd, bool silent)
    {
        if (reachesEnd && Loops < 0)
        {
            MoveForward(Math.Max(0, Duration - _position), silent);
            return;
        }
        MoveForward(dt, silent);
    }

    /// <summary>Resets a nested tween to its start when its sequence restarts a loop or rewinds.</summary>
    internal void RewindNested()
    {
        _parentTime = 0f;
        ResetTime(includeDelay: true);
    }

    private protected void ResetTime(bool includeDelay)
    {
        if (_started) RenderRewound();
        _loop = 0;
        _position = 0f;
        IsComplete = false;
        if (includeDelay) _delayElapsed = 0f;
    }

    /// <summary>Places a nested tween at its end state when its sequence enters a loop from the end.</summary>
    internal void ForwardNestedToEnd()
    {
        var span = SpanInSequence;
        if (_parentTime >= span && IsComplete) return;
        SeekFromParent(span, silent: true);
    }

    private protected void Invoke(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, $"tween {what} callback"); }
    }

    private protected float EasedProgress(float t) => EaseCurves.Evaluate(Ease, t, EaseOvershoot, EasePeriod);

    internal void KillNow(bool complete)
    {
        if (!IsActive) return;
        if (complete && !IsComplete && Loops >= 0) CompleteNow();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Invoke(onKill, "kill");
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    /// <summary>Kills without callbacks; for a target that was destroyed.</summary>
    internal void KillSilently()
    {
        IsActive = false;
        IsPlaying = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    internal void CompleteNow()
    {
        if (!IsActive || IsComplete || Loops < 0) return;
        IsBackwards = false;
        _delayElapsed = Delay;
        var rest = (double)Duration * Math.Max(1, Loops) - (_loop * (double)Duration + _position);
        MoveForward(rest < 0 ? 0 : rest, false);
    }

    internal void RewindNow(bool includeDelay)
    {
        if (!IsActive) return;
        ResetTime(includeDelay);
        if (this is Sequence s) s.MarkFresh();
        IsPlaying = false;
        IsBackwards = false;
    }

    internal void SetBackwards(bool backwards) => IsBackwards = backwards;

    internal bool TargetDestroyed => Target is EngineObject eo && !EngineObject.IsAlive(eo);
}
