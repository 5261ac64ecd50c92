namespace Engine;

/// <summary>One clip on a track: where it starts, how long it lasts, and what it plays.</summary>
public sealed class TimelineClip
{
    /// <summary>The length of a clip whose duration was not authored.</summary>
    public const double DefaultDuration = 5.0;

    public string DisplayName { get; set; } = "";

    /// <summary>Timeline seconds at which the clip starts.</summary>
    public double Start { get; set; }

    public double Duration { get; set; } = DefaultDuration;

    public double End => Start + Duration;

    /// <summary>The custom clip's asset (on playable tracks).</summary>
    public ClipAsset? Asset { get; set; }

    /// <summary>The animation played (on animation tracks).</summary>
    public AnimationClip? AnimationClip { get; set; }

    /// <summary>How fast the animation runs inside the clip.</summary>
    public double TimeScale { get; set; } = 1.0;

    /// <summary>Seconds of the animation skipped at the clip's start.</summary>
    public double ClipIn { get; set; }

    public TrackAsset? Track { get; internal set; }
}
