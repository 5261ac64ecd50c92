namespace Engine.Skeletal;

/// <summary>A notification about a track entry (start, interrupt, end, completion, disposal).</summary>
public delegate void TrackEntryDelegate(TrackEntry entry);

/// <summary>A notification about an animation event fired by a track entry.</summary>
public delegate void TrackEntryEventDelegate(TrackEntry entry, Event e);

/// <summary>An animation playing (or queued) on a track of an animation state.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds played (scaled); negative while an entry set with a delay on an empty track waits.</summary>
    public float TrackTime { get; set; }

    /// <summary>The track time events and completions were last checked up to (-1 before the first check).</summary>
    public float TrackLast { get; internal set; } = -1;

    public float TimeScale { get; set; } = 1;

    /// <summary>How strongly the entry poses the skeleton over what lies below it, 0..1.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Seconds over which this entry blends in from <see cref="MixingFrom"/>.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is blending in from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The blend weight of this entry over the one it mixes from (1 when not mixing).</summary>
    public float MixWeight => MixingFrom is null || MixDuration <= 0 ? 1 : Mathf.Clamp01(MixTime / MixDuration);

    /// <summary>The time into the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (TrackTime <= 0) return 0;
            if (Loop) return d > 0 ? TrackTime % d : 0;
            return MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry reached its end, or a looping one its first loop end.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? Interrupt;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryDelegate? Dispose;
    public event TrackEntryEventDelegate? Event;

    internal void Raise(EntryNotice kind, Event? e)
    {
        switch (kind)
        {
            case EntryNotice.Start: Start?.Invoke(this); break;
            case EntryNotice.Interrupt: Interrupt?.Invoke(this); break;
            case EntryNotice.End: End?.Invoke(this); break;
            case EntryNotice.Complete: Complete?.Invoke(this); break;
            case EntryNotice.Dispose: Dispose?.Invoke(this); break;
            case EntryNotice.Event: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => Animation.Name;
}

internal enum EntryNotice { Start, Interrupt, End, Complete, Dispose, Event }
