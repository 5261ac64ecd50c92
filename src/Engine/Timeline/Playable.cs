namespace Engine;

/// <summary>A node of a playable graph: the graph's root, or one clip with its behaviour.</summary>
public sealed class Playable
{
    private double _speed = 1;

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, TimelineClip? clip)
    {
        Graph = graph;
        Behaviour = behaviour;
        Clip = clip;
    }

    /// <summary>Creates a clip playable that runs <paramref name="behaviour"/>; clip assets call it.</summary>
    public static Playable Create(PlayableGraph graph, PlayableBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(behaviour);
        return new Playable(graph, behaviour, null);
    }

    /// <summary>Creates a clip playable with a new behaviour of type T.</summary>
    public static Playable Create<T>(PlayableGraph graph, out T behaviour) where T : PlayableBehaviour, new()
    {
        behaviour = new T();
        return Create(graph, behaviour);
    }

    public PlayableGraph Graph { get; }

    public PlayableBehaviour? Behaviour { get; }

    /// <summary>The clip this playable plays; null for the root.</summary>
    public TimelineClip? Clip { get; internal set; }

    public bool IsValid => !Graph.IsDestroyed;

    /// <summary>Multiplies the time the playable advances; on the root it scales the whole timeline (0 holds it).</summary>
    public double Speed
    {
        get => _speed;
        set => _speed = double.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>Playing or paused; kept apart from the speed, so each is undone only by its own change.</summary>
    public PlayState PlayState { get; set; } = PlayState.Playing;

    public void Play() => PlayState = PlayState.Playing;

    public void Pause() => PlayState = PlayState.Paused;

    public double GetSpeed() => Speed;

    public void SetSpeed(double speed) => Speed = speed;

    public PlayState GetPlayState() => PlayState;

    public PlayableGraph GetGraph() => Graph;

    /// <summary>Seconds into the clip (the timeline's time for the root).</summary>
    public double Time => Clip is null ? Graph.Time : Math.Clamp(Graph.Time - Clip.Start, 0, Clip.Duration);

    public double Duration => Clip?.Duration ?? Graph.Duration;

    public T? GetBehaviour<T>() where T : PlayableBehaviour => Behaviour as T;
}
