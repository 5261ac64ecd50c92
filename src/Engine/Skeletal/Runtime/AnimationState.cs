namespace Engine.Skeletal;

/// <summary>
/// Plays animations on numbered tracks over a skeleton: set or queue (with a delay), clear one or all, loop, time scale,
/// mixes between an entry and the one it replaces, and notifications per entry and for the whole state.
/// </summary>
/// <remarks>
/// <see cref="Update"/> advances time; <see cref="Apply"/> poses the skeleton from its setup pose: track 0 first, higher tracks
/// over it. Events fire when a track's time passes their key (an event at 0 fires on the first apply); Complete fires when a
/// non-looping entry reaches its end and at every loop end of a looping one. Notifications are raised after the state's work
/// for the call, so handlers may set or clear animations.
/// </remarks>
public sealed class AnimationState
{
    private const int MaxMixDepth = 3;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry Entry, EntryNotice Kind, Event? E)> _pending = new();
    private readonly List<(TrackEntry Entry, EntryNotice Kind, Event? E)> _dispatching = new();
    private readonly List<Event> _fired = new();
    private readonly List<PoseBuffer> _buffers = new();
    private bool _dispatchingNow;

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    /// <summary>Multiplies every track's time step.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The current entry of each track (none for an empty track).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? Interrupt;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryDelegate? Dispose;
    public event TrackEntryEventDelegate? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays an animation on a track now, replacing what plays there (blending from it over the data's mix time).</summary>
    /// <exception cref="ArgumentException">The data has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, FindOrThrow(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        var current = GetCurrent(trackIndex);
        if (current is not null)
        {
            DisposeQueue(current);
            Queue(current, EntryNotice.Interrupt);
            entry.MixDuration = Data.GetMix(current.Animation, animation);
            if (entry.MixDuration > 0 && current.TrackLast >= 0)
            {
                entry.MixingFrom = current;
                TrimMixChain(entry);
            }
            else EndEntry(current);
        }
        SetCurrent(trackIndex, entry);
        Dispatch();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's last entry. The delay counts from the start of that entry; zero or less counts back
    /// from its end (less the mix time). On an empty track the entry starts now, after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, FindOrThrow(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            var first = new TrackEntry(this, trackIndex, animation, loop) { Delay = Math.Max(0, delay), TrackTime = -Math.Max(0, delay) };
            SetCurrent(trackIndex, first);
            Dispatch();
            return first;
        }
        while (last.Next is not null) last = last.Next;
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        entry.MixDuration = Data.GetMix(last.Animation, animation);
        if (delay <= 0) delay = Math.Max(0, delay + last.Animation.Duration - entry.MixDuration);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties a track: its entries end now and the skeleton keeps its pose until the next apply.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current is null) return;
        DisposeQueue(current);
        for (var e = current; e is not null; e = e.MixingFrom) EndEntry(e);
        _tracks[trackIndex] = null;
        Dispatch();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null) continue;
            DisposeQueue(current);
            for (var e = current; e is not null; e = e.MixingFrom) EndEntry(e);
            _tracks[i] = null;
        }
        _tracks.Clear();
        Dispatch();
    }

    /// <summary>Advances every track by delta seconds (times the time scales), starts queued entries when due and ends finished mixes.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null) continue;
            float step = delta * current.TimeScale;
            current.TrackTime += step;
            for (var from = current.MixingFrom; from is not null; from = from.MixingFrom) from.TrackTime += delta * from.TimeScale;
            AdvanceMixes(current, delta);
            var next = current.Next;
            if (next is not null && current.TrackTime >= next.Delay)
            {
                next.TrackTime = (current.TrackTime - next.Delay) * (current.TimeScale == 0 ? 0 : next.TimeScale / current.TimeScale);
                current.Next = null;
                Collect(current);
                Queue(current, EntryNotice.Interrupt);
                if (next.MixDuration > 0)
                {
                    next.MixingFrom = current;
                    TrimMixChain(next);
                }
                else EndEntry(current);
                SetCurrent(i, next);
            }
        }
        Dispatch();
    }

    /// <summary>Poses the skeleton from its setup pose by every track; collects the events and completions passed since the last apply.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null) continue;
            ApplyEntry(skeleton, entry, 0);
            for (var e = entry; e is not null; e = e.MixingFrom) Collect(e);
        }
        Dispatch();
    }

    private void ApplyEntry(Skeleton skeleton, TrackEntry entry, int depth)
    {
        if (entry.MixingFrom is not { } from)
        {
            if (entry.TrackTime >= 0) entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, entry.Alpha);
            return;
        }
        var below = Buffer(depth * 2);
        var fromPose = Buffer(depth * 2 + 1);
        below.Capture(skeleton);
        ApplyEntry(skeleton, from, depth + 1);
        fromPose.Capture(skeleton);
        below.Restore(skeleton);
        if (entry.TrackTime >= 0) entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, entry.Alpha);
        fromPose.BlendTowardsCurrent(skeleton, entry.MixWeight);
    }

    private PoseBuffer Buffer(int i)
    {
        while (_buffers.Count <= i) _buffers.Add(new PoseBuffer());
        return _buffers[i];
    }

    /// <summary>Queues the events and loop ends an entry passed since it was last checked.</summary>
    private void Collect(TrackEntry e)
    {
        float last = e.TrackLast, now = e.TrackTime;
        if (now < 0 || now <= last) return;
        _fired.Clear();
        e.Animation.CollectEvents(last, now, e.Loop, _fired);
        foreach (var ev in _fired) Queue(e, EntryNotice.Event, ev);
        float d = e.Animation.Duration;
        if (e.Loop && d > 0)
        {
            double ends = Math.Floor(now / d) - Math.Floor(Math.Max(0, last) / d);
            for (int k = 0; k < Math.Min(ends, EventTimeline.MaxCycles); k++) Queue(e, EntryNotice.Complete);
        }
        else if (last < d && now >= d) Queue(e, EntryNotice.Complete);
        e.TrackLast = now;
    }

    private void AdvanceMixes(TrackEntry entry, float delta)
    {
        for (var e = entry; e.MixingFrom is { } from; e = from)
        {
            e.MixTime += delta;
            if (e.MixTime >= e.MixDuration)
            {
                for (var f = from; f is not null; f = f.MixingFrom) { Collect(f); EndEntry(f); }
                e.MixingFrom = null;
                return;
            }
        }
    }

    private void TrimMixChain(TrackEntry entry)
    {
        var e = entry;
        for (int depth = 1; e.MixingFrom is not null; depth++, e = e.MixingFrom)
        {
            if (depth < MaxMixDepth) continue;
            for (var f = e.MixingFrom; f is not null; f = f.MixingFrom) EndEntry(f);
            e.MixingFrom = null;
            return;
        }
    }

    private void SetCurrent(int trackIndex, TrackEntry entry)
    {
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        _tracks[trackIndex] = entry;
        Queue(entry, EntryNotice.Start);
    }

    private void EndEntry(TrackEntry e)
    {
        Queue(e, EntryNotice.End);
        Queue(e, EntryNotice.Dispose);
    }

    private void DisposeQueue(TrackEntry current)
    {
        for (var n = current.Next; n is not null; n = n.Next) Queue(n, EntryNotice.Dispose);
        current.Next = null;
    }

    private Animation FindOrThrow(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"animation not found: {name}", nameof(name));

    private void Queue(TrackEntry e, EntryNotice kind, Event? ev = null) => _pending.Add((e, kind, ev));

    /// <summary>Raises the queued notifications, entry first, then the state; a throwing handler is logged and the rest still run.</summary>
    private void Dispatch()
    {
        if (_dispatchingNow) return;
        _dispatchingNow = true;
        try
        {
            while (_pending.Count > 0)
            {
                _dispatching.Clear();
                _dispatching.AddRange(_pending);
                _pending.Clear();
                foreach (var (entry, kind, ev) in _dispatching)
                {
                    try { entry.Raise(kind, ev); }
                    catch (Exception ex) { EngineLog.Exception(ex, $"skeleton animation {entry.Animation.Name}: {kind} handler"); }
                    try { RaiseState(kind, entry, ev); }
                    catch (Exception ex) { EngineLog.Exception(ex, $"skeleton animation {entry.Animation.Name}: {kind} handler"); }
                }
            }
        }
        finally { _dispatchingNow = false; }
    }

    private void RaiseState(EntryNotice kind, TrackEntry entry, Event? ev)
    {
        switch (kind)
        {
            case EntryNotice.Start: Start?.Invoke(entry); break;
            case EntryNotice.Interrupt: Interrupt?.Invoke(entry); break;
            case EntryNotice.End: End?.Invoke(entry); break;
            case EntryNotice.Complete: Complete?.Invoke(entry); break;
            case EntryNotice.Dispose: Dispose?.Invoke(entry); break;
            case EntryNotice.Event: Event?.Invoke(entry, ev!); break;
        }
    }
}
