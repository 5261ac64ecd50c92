namespace Engine;

/// <summary>The running form of a timeline on a director: a root playable and one playable per clip.</summary>
public sealed class PlayableGraph
{
    private sealed class ClipState
    {
        public required TrackAsset Track;
        public required TimelineClip Clip;
        public Playable? Playable;
        public bool Inside;
        public AnimationClipBinding? Animation;
        public int BindingVersion = -1;
    }

    private readonly List<ClipState> _clips = new();
    private readonly List<PlayableOutput> _outputs = new();
    private readonly Dictionary<TrackAsset, PlayableOutput> _outputByTrack = new();
    private int _outputVersion;
    private bool _started;

    internal PlayableGraph(Director director, TimelineAsset asset)
    {
        Director = director;
        Asset = asset;
        Root = new Playable(this, null, null);
        foreach (var track in asset.Tracks)
        {
            var output = new PlayableOutput(this, track);
            _outputs.Add(output);
            _outputByTrack[track] = output;
            if (track.Muted) continue;
            foreach (var clip in track.Clips)
            {
                var st = new ClipState { Track = track, Clip = clip };
                if (track is not AnimationTrack && clip.Asset is not null)
                {
                    try
                    {
                        var p = clip.Asset.CreatePlayable(this, director.SceneObject);
                        if (p is not null && !ReferenceEquals(p.Graph, this)) throw new InvalidOperationException("the playable belongs to another graph");
                        if (p is not null) p.Clip = clip;
                        st.Playable = p;
                    }
                    catch (Exception e) { EngineLog.Exception(e, $"creating the clip '{clip.DisplayName}' of {track}"); }
                }
                _clips.Add(st);
            }
        }
        foreach (var st in _clips)
            if (st.Playable?.Behaviour is { } b) Guard(st, "OnPlayableCreate", () => b.OnPlayableCreate(st.Playable));
    }

    /// <summary>The director that plays the graph.</summary>
    public Director Director { get; }

    public TimelineAsset Asset { get; }

    /// <summary>The table exposed references of clips are resolved against: the director.</summary>
    public IExposedPropertyTable Resolver => Director;

    /// <summary>The root playable: its speed scales the timeline's time, its play state holds or frees it.</summary>
    public Playable Root { get; }

    public Playable GetRootPlayable(int index) => index == 0 ? Root : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>One output per track of the asset, in its order (the order of the asset's output bindings).</summary>
    public IReadOnlyList<PlayableOutput> Outputs => _outputs;

    public int GetOutputCount() => _outputs.Count;

    public PlayableOutput GetOutput(int index) => _outputs[index];

    public bool IsValid() => !IsDestroyed;

    internal void OutputChanged()
    {
        _outputVersion++;
        RefreshPoses();
    }

    private EngineObject? BoundTo(TrackAsset track) => _outputByTrack.TryGetValue(track, out var o) ? o.Bound : Director.GetGenericBinding(track);

    public bool IsDestroyed { get; private set; }

    public double Time => Director.Time;

    public double Duration => Asset.Duration;

    public IEnumerable<Playable> ClipPlayables => _clips.Where(c => c.Playable is not null).Select(c => c.Playable!);

    internal void Start()
    {
        if (_started) return;
        _started = true;
        foreach (var st in _clips)
            if (st.Playable?.Behaviour is { } b) Guard(st, "OnGraphStart", () => b.OnGraphStart(st.Playable));
    }

    /// <summary>Leaves every clip the time is in, stops and destroys the graph.</summary>
    internal void Destroy()
    {
        if (IsDestroyed) return;
        var info = new FrameData(0, 1, PlayState.Paused, false);
        foreach (var st in _clips) if (st.Inside) Leave(st, info);
        if (_started)
            foreach (var st in _clips)
                if (st.Playable?.Behaviour is { } b) Guard(st, "OnGraphStop", () => b.OnGraphStop(st.Playable));
        foreach (var st in _clips)
            if (st.Playable?.Behaviour is { } b) Guard(st, "OnPlayableDestroy", () => b.OnPlayableDestroy(st.Playable));
        _started = false;
        IsDestroyed = true;
    }

    /// <summary>The director paused or resumed: clips the time is in are told so.</summary>
    internal void SetPaused(bool paused)
    {
        var info = new FrameData(0, 1, paused ? PlayState.Paused : PlayState.Playing, false);
        foreach (var st in _clips)
        {
            if (!st.Inside || st.Playable?.Behaviour is not { } b) continue;
            if (paused) Guard(st, "OnBehaviourPause", () => b.OnBehaviourPause(st.Playable, info));
            else Guard(st, "OnBehaviourPlay", () => b.OnBehaviourPlay(st.Playable, info));
        }
    }

    private static bool IsInside(TimelineClip c, double t, bool holdEnd, double duration) =>
        (c.Start <= t && t < c.End) || (holdEnd && t >= duration && c.End >= duration && c.Start <= t);

    /// <summary>Evaluates the timeline as its time moves from <paramref name="from"/> to <paramref name="to"/>.</summary>
    /// <param name="inclusive">Events and clips at exactly <paramref name="from"/> count (a fresh start).</param>
    /// <param name="seek">The time jumped: no events fire and no clip is passed through.</param>
    /// <param name="holdEnd">At the timeline's end, clips that reach it stay entered.</param>
    /// <param name="fireEvents">Animation events fire (off for the evaluation made by a play, whose events at the
    /// start time fire in the first frame, once the tracks are bound).</param>
    internal void Evaluate(double from, double to, bool inclusive, bool seek, bool holdEnd, bool fireEvents = true)
    {
        if (IsDestroyed) return;
        var events = fireEvents && !seek;
        var duration = Asset.Duration;
        var info = new FrameData(seek ? 0 : to - from, 1, PlayState.Playing, seek);
        // 1. Leave the clips the time has left.
        foreach (var st in _clips)
        {
            if (!st.Inside || IsInside(st.Clip, to, holdEnd, duration)) continue;
            if (!seek && st.Track is AnimationTrack)
            {
                ApplyPose(st, st.Clip.End);
                if (events) FireAnimationEvents(st, Math.Max(from, st.Clip.Start), st.Clip.End, inclusive);
            }
            Leave(st, info);
        }
        // 2. Enter the clips the time has reached; a clip passed over entirely in this step is entered and left.
        foreach (var st in _clips)
        {
            if (st.Inside) continue;
            var c = st.Clip;
            if (IsInside(c, to, holdEnd, duration)) Enter(st, info);
            else if (!seek && to > from && (c.Start > from || (inclusive && c.Start >= from)) && c.End <= to)
            {
                Enter(st, info);
                if (st.Track is AnimationTrack) { ApplyPose(st, c.End); if (events) FireAnimationEvents(st, c.Start, c.End, true); }
                Leave(st, info);
            }
        }
        // 3. Prepare, then process, the clips the time is in.
        foreach (var st in _clips)
            if (st.Inside && st.Playable?.Behaviour is { } b) Guard(st, "PrepareFrame", () => b.PrepareFrame(st.Playable, info));
        foreach (var st in _clips)
        {
            if (!st.Inside) continue;
            if (st.Track is AnimationTrack)
            {
                ApplyPose(st, to);
                if (events) FireAnimationEvents(st, Math.Max(from, st.Clip.Start), to, inclusive || st.Clip.Start > from);
            }
            else if (st.Playable?.Behaviour is { } b)
            {
                var bound = BoundTo(st.Track);
                Guard(st, "ProcessFrame", () => b.ProcessFrame(st.Playable, info, bound));
            }
        }
    }

    private void Enter(ClipState st, FrameData info)
    {
        st.Inside = true;
        if (st.Track is AnimationTrack) { Bind(st); return; }
        if (st.Playable?.Behaviour is { } b) Guard(st, "OnBehaviourPlay", () => b.OnBehaviourPlay(st.Playable, info));
    }

    private void Leave(ClipState st, FrameData info)
    {
        st.Inside = false;
        if (st.Playable?.Behaviour is { } b) Guard(st, "OnBehaviourPause", () => b.OnBehaviourPause(st.Playable, info));
    }

    /// <summary>Re-applies the pose of the animation tracks; their binding changed.</summary>
    internal void RefreshPoses()
    {
        foreach (var st in _clips)
            if (st.Inside && st.Track is AnimationTrack) ApplyPose(st, Director.Time);
    }

    private AnimationClipBinding? Bind(ClipState st)
    {
        int version = Director.BindingVersion * 7919 + _outputVersion;
        if (st.BindingVersion == version && (st.Animation is null || EngineObject.IsAlive(st.Animation.Root))) return st.Animation;
        st.BindingVersion = version;
        var target = BoundTo(st.Track) switch
        {
            SceneObject so => so,
            Component c when EngineObject.IsAlive(c) => c.SceneObject,
            _ => null,
        };
        st.Animation = target is not null && st.Clip.AnimationClip is { } ac && EngineObject.IsAlive(target) ? new AnimationClipBinding(ac, target) : null;
        return st.Animation;
    }

    private double Played(ClipState st, double timelineTime) => (Math.Clamp(timelineTime, st.Clip.Start, st.Clip.End) - st.Clip.Start) * st.Clip.TimeScale + st.Clip.ClipIn;

    private void ApplyPose(ClipState st, double timelineTime)
    {
        var a = Bind(st);
        if (a is null || st.Clip.AnimationClip is not { } ac) return;
        try { a.Apply(ac.ClipTime(Played(st, timelineTime))); }
        catch (Exception e) { EngineLog.Exception(e, $"animation '{ac.Name}' on {a.Root.Name}"); }
    }

    private void FireAnimationEvents(ClipState st, double from, double to, bool inclusive)
    {
        var a = Bind(st);
        if (a is null || to < from) return;
        a.FireEvents(Played(st, from), Played(st, to), inclusive);
    }

    private void Guard(ClipState st, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, $"{st.Playable?.Behaviour?.GetType().Name}.{what} of clip '{st.Clip.DisplayName}' on {Director.Name}"); }
    }
}
