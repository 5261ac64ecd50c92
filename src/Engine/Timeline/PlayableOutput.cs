namespace Engine;

/// <summary>What kind of object an output of a playing timeline drives.</summary>
public enum PlayableOutputKind { Animation = 0, Audio = 1, Script = 2 }

/// <summary>
/// One output of a playing timeline, one per track in the asset's order: by default it drives what the director binds to its
/// track; setting <see cref="Target"/> (animation, audio) or <see cref="UserData"/> (other kinds) redirects it, none mutes it.
/// </summary>
public sealed class PlayableOutput
{
    private readonly PlayableGraph _graph;
    private EngineObject? _target;
    private object? _userData;

    internal PlayableOutput(PlayableGraph graph, TrackAsset track)
    {
        _graph = graph;
        Track = track;
        Kind = track is AnimationTrack ? PlayableOutputKind.Animation : PlayableOutputKind.Script;
    }

    public TrackAsset Track { get; }
    public PlayableOutputKind Kind { get; }

    /// <summary>True once a target or user data was set; until then the director's binding is used.</summary>
    public bool Redirected { get; private set; }

    public EngineObject? Target
    {
        get => Redirected ? _target : _graph.Director.GetGenericBinding(Track);
        set { _target = value; Redirected = true; _graph.OutputChanged(); }
    }

    public object? UserData
    {
        get => Redirected ? _userData : _graph.Director.GetGenericBinding(Track);
        set { _userData = value; Redirected = true; _graph.OutputChanged(); }
    }

    /// <summary>The object the track drives now.</summary>
    internal EngineObject? Bound => !Redirected ? _graph.Director.GetGenericBinding(Track) : Kind == PlayableOutputKind.Script ? _userData as EngineObject : _target;
}
