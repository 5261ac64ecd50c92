namespace Engine;

/// <summary>One output of a timeline: the stream name and the track whose binding it is.</summary>
public readonly record struct PlayableBinding(string StreamName, TrackAsset SourceObject);

/// <summary>A timeline: tracks of clips over a duration, played by a <see cref="Director"/>.</summary>
public sealed class TimelineAsset : DataObject
{
    private readonly List<TrackAsset> _tracks = new();
    private double? _duration;

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Seconds of the timeline: as authored, or else the end of its last clip.</summary>
    public double Duration
    {
        get => _duration ?? (_tracks.Count == 0 ? 0 : _tracks.Max(t => t.End));
        set => _duration = double.IsFinite(value) && value >= 0 ? value : null;
    }

    /// <summary>One output per track, named after the track.</summary>
    public IEnumerable<PlayableBinding> Outputs
    {
        get { foreach (var t in _tracks) yield return new PlayableBinding(t.Name, t); }
    }
}
