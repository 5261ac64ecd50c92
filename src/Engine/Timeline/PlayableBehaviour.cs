namespace Engine;

/// <summary>Code run by a timeline clip while its graph plays; override the callbacks needed.</summary>
/// <remarks>See docs/architecture.md (Timeline) for exactly when each callback runs.</remarks>
public abstract class PlayableBehaviour
{
    /// <summary>Once, right after the clip's playable was created with the graph.</summary>
    public virtual void OnPlayableCreate(Playable playable) { }

    /// <summary>When the graph starts playing (once per play from stopped).</summary>
    public virtual void OnGraphStart(Playable playable) { }

    /// <summary>When the graph stops or is destroyed.</summary>
    public virtual void OnGraphStop(Playable playable) { }

    /// <summary>When the timeline's time enters the clip, or the director resumes inside it.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }

    /// <summary>When the time leaves the clip, the director pauses or stops inside it.</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }

    /// <summary>Each evaluation while the time is inside the clip, before <see cref="ProcessFrame"/>.</summary>
    public virtual void PrepareFrame(Playable playable, FrameData info) { }

    /// <summary>Each evaluation while inside the clip; <paramref name="playerData"/> is the track's bound object.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }

    /// <summary>When the graph is destroyed, after <see cref="OnGraphStop"/>.</summary>
    public virtual void OnPlayableDestroy(Playable playable) { }
}
