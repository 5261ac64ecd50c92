namespace Engine;

/// <summary>The authored data of a custom timeline clip; it creates the clip's behaviour when the graph is built.</summary>
public abstract class ClipAsset : DataObject
{
    /// <summary>Builds the clip's playable; resolve exposed references against <see cref="PlayableGraph.Resolver"/>.</summary>
    public abstract Playable CreatePlayable(PlayableGraph graph, SceneObject owner);

    /// <summary>The clip length this asset asks for; a clip without an authored duration uses it.</summary>
    public virtual double Duration => TimelineClip.DefaultDuration;
}
