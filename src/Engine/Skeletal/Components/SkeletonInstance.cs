namespace Engine.Skeletal;

/// <summary>
/// What both skeleton components hold: the data asset, the live skeleton and its animation state, the starting animation,
/// and the plays with a once-only completion callback.
/// </summary>
public sealed class SkeletonInstance
{
    /// <summary>The skeleton made by the last initialise (none before, or when the data cannot be read).</summary>
    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    /// <summary>The data asset the current skeleton was made from.</summary>
    public SkeletonDataAsset? InitializedFrom { get; private set; }

    public bool IsValid => Skeleton is not null;

    /// <summary>The name of the animation whose completion the latest play with a callback waits for; empty until such a play.</summary>
    public string CompleteAnimName = "";

    /// <summary>Makes the skeleton and state from the asset unless they were made from it already (or overwrite is set); then plays the starting animation.</summary>
    public bool Initialize(SkeletonDataAsset? asset, bool overwrite, string? startingAnimation, bool startingLoop, bool flipX, bool flipY)
    {
        if (!overwrite && IsValid && ReferenceEquals(InitializedFrom, asset)) return true;
        Clear();
        if (asset is null || asset.IsDestroyed) return false;
        var data = asset.GetSkeletonData();
        if (data is null) return false;
        InitializedFrom = asset;
        Skeleton = new Skeleton(data) { FlipX = flipX, FlipY = flipY };
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(startingAnimation))
        {
            if (data.FindAnimation(startingAnimation) is { } a) State.SetAnimation(0, a, startingLoop);
            else EngineLog.Warning("skeleton {0}: starting animation {1} not found", asset.Name, startingAnimation);
        }
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        return true;
    }

    /// <summary>Drops the skeleton and state.</summary>
    public void Clear()
    {
        Skeleton = null;
        State = null;
        InitializedFrom = null;
    }

    /// <summary>Advances the state, poses the skeleton and updates its world transforms.</summary>
    public void Update(float delta)
    {
        if (Skeleton is null || State is null) return;
        State.Update(delta);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>
    /// Sets an animation on a track; with a callback and no loop, waits for the completion of an entry of that name: the handler
    /// compares the completed entry's animation with <see cref="CompleteAnimName"/> at that moment, calls back once on a match
    /// and then removes itself, so handlers neither pile up nor fire again for a later play.
    /// </summary>
    public TrackEntry? Play(string animationName, bool loop, Action? onFinished, int trackIndex, bool clearFirst, bool resetPose)
    {
        if (State is null || Skeleton is null) return null;
        var anim = State.Data.FindAnimation(animationName);
        if (anim is null)
        {
            EngineLog.Error("skeleton {0}: animation {1} not found", InitializedFrom?.Name ?? "", animationName);
            return null;
        }
        if (clearFirst) State.ClearTracks();
        if (resetPose) Skeleton.SetToSetupPose();
        var entry = State.SetAnimation(trackIndex, anim, loop);
        if (onFinished is not null && !loop)
        {
            CompleteAnimName = animationName;
            var state = State;
            TrackEntryDelegate? handler = null;
            handler = e =>
            {
                if (e.Animation.Name != CompleteAnimName) return;
                state.Complete -= handler;
                onFinished();
            };
            state.Complete += handler;
        }
        return entry;
    }
}
