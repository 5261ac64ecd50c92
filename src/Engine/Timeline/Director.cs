namespace Engine;

/// <summary>Plays a timeline asset on its scene object: time, wrap mode, bindings of tracks and a table of exposed references.</summary>
public sealed partial class Director : Behaviour, IExposedPropertyTable
{
    private TimelineAsset? _asset;
    private PlayableGraph? _graph;
    private double _time;
    private bool _needsSeek;
    private bool _startPending;
    private readonly Dictionary<string, EngineObject?> _references = new(StringComparer.Ordinal);
    private readonly Dictionary<object, EngineObject?> _bindings = new();
    private readonly Dictionary<string, EngineObject?> _bindingsByName = new(StringComparer.Ordinal);

    /// <summary>Raised once each time the director stops: by <see cref="Stop"/>, or at the end in wrap mode none.</summary>
    public event Action<Director>? Stopped;

    /// <summary>Raised when play starts or resumes.</summary>
    public event Action<Director>? Played;

    /// <summary>Raised when play is paused.</summary>
    public event Action<Director>? Paused;

    /// <summary>The timeline played; changing it drops the running graph (without the stopped event).</summary>
    public TimelineAsset? PlayableAsset
    {
        get => EngineObject.IsAlive(_asset) ? _asset : null;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            DestroyGraph();
            _asset = value;
            State = PlayState.Paused;
        }
    }

    private DirectorWrapMode _wrapMode = DirectorWrapMode.Hold;

    /// <summary>What happens at the end; a value outside the three modes counts as hold.</summary>
    public DirectorWrapMode ExtrapolationMode
    {
        get => _wrapMode;
        set => _wrapMode = Enum.IsDefined(value) ? value : DirectorWrapMode.Hold;
    }

    /// <summary>The wrap mode (same as <see cref="ExtrapolationMode"/>).</summary>
    public DirectorWrapMode WrapMode { get => ExtrapolationMode; set => ExtrapolationMode = value; }

    public DirectorUpdateMode TimeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    /// <summary>Play when the object wakes, if an asset is set.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The time a play from stopped starts at.</summary>
    public double InitialTime { get; set; }

    /// <summary>Seconds into the timeline; setting it jumps (the next evaluation passes no events).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            _needsSeek = true;
        }
    }

    public double Duration => PlayableAsset?.Duration ?? 0;

    /// <summary>Playing from <see cref="Play()"/> until <see cref="Pause"/> or <see cref="Stop"/>.</summary>
    public PlayState State { get; private set; } = PlayState.Paused;

    /// <summary>The running graph; null while stopped.</summary>
    public PlayableGraph? Graph => _graph is { IsDestroyed: false } ? _graph : null;

    internal int BindingVersion { get; private set; }

    protected override void Awake()
    {
        DirectorManager.Add(this);
        if (PlayOnAwake && PlayableAsset is not null) Play();
    }

    protected override void OnDestroy()
    {
        DestroyGraph();
        DirectorManager.Remove(this);
    }

    /// <summary>Plays from the initial time when stopped, resumes when paused.</summary>
    public void Play()
    {
        var asset = PlayableAsset;
        if (asset is null || IsDestroyed) return;
        DirectorManager.Add(this);
        if (Graph is null)
        {
            _graph = new PlayableGraph(this, asset);
            _time = Math.Max(0, InitialTime);
            _needsSeek = false;
            State = PlayState.Playing;
            DirectorManager.MarkPlayedThisPhase(this);
            _graph.Start();
            _startPending = true;
            _graph.Evaluate(_time, _time, true, false, HoldsAtEnd, fireEvents: false);
            Raise(Played);
            return;
        }
        if (State == PlayState.Playing) return;
        State = PlayState.Playing;
        DirectorManager.MarkPlayedThisPhase(this);
        _graph!.SetPaused(false);
        Raise(Played);
    }

    /// <summary>Plays <paramref name="asset"/> from the initial time, building a new graph.</summary>
    public void Play(TimelineAsset? asset)
    {
        if (!ReferenceEquals(_asset, asset)) PlayableAsset = asset;
        else DestroyGraph();
        Play();
    }

    /// <summary>Plays <paramref name="asset"/> with <paramref name="mode"/> as the director's wrap mode.</summary>
    public void Play(TimelineAsset? asset, DirectorWrapMode mode)
    {
        ExtrapolationMode = mode;
        Play(asset);
    }

    public void Pause()
    {
        if (Graph is null || State == PlayState.Paused) return;
        State = PlayState.Paused;
        _graph!.SetPaused(true);
        Raise(Paused);
    }

    public void Resume() => Play();

    /// <summary>Stops: leaves the clips, stops the graph, returns to the initial time and raises <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        if (Graph is null) return;
        DestroyGraph();
        _time = Math.Max(0, InitialTime);
        Raise(Stopped);
    }

    /// <summary>Evaluates the graph at the current time now (as a jump), building it when needed.</summary>
    public void Evaluate()
    {
        if (Graph is null)
        {
            if (PlayableAsset is not { } asset) return;
            _graph = new PlayableGraph(this, asset);
        }
        _needsSeek = false;
        Evaluate(_time, _time, inclusive: false, seek: true);
    }

    /// <summary>Builds the graph again at the same time, keeping the play state.</summary>
    public void RebuildGraph()
    {
        if (Graph is null) return;
        var t = _time;
        var playing = State == PlayState.Playing;
        DestroyGraph();
        if (playing) { var init = InitialTime; InitialTime = t; Play(); InitialTime = init; }
    }

    private void DestroyGraph()
    {
        var g = _graph;
        _graph = null;
        State = PlayState.Paused;
        g?.Destroy();
    }

    private bool HoldsAtEnd => ExtrapolationMode != DirectorWrapMode.Loop;

    private void Evaluate(double from, double to, bool inclusive, bool seek) => _graph?.Evaluate(from, to, inclusive, seek, HoldsAtEnd);

    /// <summary>Advances a playing director by a frame; the director manager calls it in the update phase.</summary>
    internal void Tick(double scaledDelta, double unscaledDelta)
    {
        var g = Graph;
        if (g is null || State != PlayState.Playing || !IsActiveAndEnabled || TimeUpdateMode == DirectorUpdateMode.Manual) return;
        if (_needsSeek)
        {
            _needsSeek = false;
            _startPending = false;
            Evaluate(_time, _time, inclusive: false, seek: true);
            if (Graph is null || State != PlayState.Playing) return;
        }
        var root = g.Root;
        var inclusive = _startPending;
        _startPending = false;
        double dt = TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaledDelta : scaledDelta;
        dt = root.PlayState == PlayState.Playing ? dt * root.Speed : 0;
        var from = _time;
        var to = from + dt;
        var duration = Duration;
        if (to >= duration - EndEpsilon && to < duration) to = duration;
        switch (ExtrapolationMode)
        {
            case DirectorWrapMode.Loop when duration > 0 && to >= duration:
                _time = duration;
                g.Evaluate(from, duration, inclusive, false, holdEnd: false);
                while (to >= duration) to -= duration;
                if (Graph is null) return;
                _time = to;
                g.Evaluate(0, to, true, false, holdEnd: false);
                return;
            case DirectorWrapMode.None when to >= duration:
                _time = duration;
                g.Evaluate(from, duration, inclusive, false, holdEnd: true);
                if (Graph is not null) Stop();
                return;
            case DirectorWrapMode.Hold when to >= duration:
                to = duration;
                break;
        }
        _time = to;
        Evaluate(from, to, inclusive, seek: false);
    }

    // Frame deltas summed over a play may fall a hair short of the end.
    private const double EndEpsilon = 1e-6;

    private void Raise(Action<Director>? handlers)
    {
        if (handlers is null) return;
        foreach (Action<Director> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { EngineLog.Exception(e, $"director event on {Name}"); }
        }
    }
}
