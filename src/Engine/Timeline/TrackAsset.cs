namespace Engine;

/// <summary>A track of a timeline: a named output with clips in time order.</summary>
public abstract class TrackAsset
{
    private readonly List<TimelineClip> _clips = new();

    /// <summary>The track's name; it is the stream name of its output binding.</summary>
    public string Name { get; set; } = "";

    public bool Muted { get; set; }

    public IReadOnlyList<TimelineClip> Clips => _clips;

    public TimelineClip AddClip(TimelineClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clip.Track = this;
        int i = _clips.Count;
        while (i > 0 && _clips[i - 1].Start > clip.Start) i--;
        _clips.Insert(i, clip);
        return clip;
    }

    public double End => _clips.Count == 0 ? 0 : _clips.Max(c => c.End);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A track that plays keyframed animation clips on its bound scene object.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public AnimationTrack() => Name = "Animation Track";
}

/// <summary>A track of custom clips whose behaviours run their own code.</summary>
public sealed class PlayableTrack : TrackAsset
{
    public PlayableTrack() => Name = "Playable Track";
}
