using Client.Library;
using Engine;

/// <summary>A clip that starts another director's timeline when the timeline enters it (and leaves it playing).</summary>
public class ControlTimeLinePlayableAsset : ClipAsset
{
    public ExposedReference<Director> DirectorRef;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<ControlTimeLinePlayable>(graph, out var b);
        b.Director = DirectorRef.Resolve(graph.Resolver);
        return p;
    }
}

public class ControlTimeLinePlayable : PlayableBehaviour
{
    public Director? Director;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (Launcher.isPlaying && Director != null) Director.Play();
    }
}
