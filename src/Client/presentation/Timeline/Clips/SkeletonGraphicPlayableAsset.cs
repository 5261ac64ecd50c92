using System.Collections;
using Client.Library;
using Engine;
using Engine.Skeletal;

/// <summary>A clip that plays an animation on a skeletal UI graphic, then (for a single play) its end animation.</summary>
public class SkeletonGraphicPlayableAsset : ClipAsset
{
    public ExposedReference<SkeletonGraphic> GraphicReference;
    public string? AnimationName;
    public bool Loop;
    public string EndAnimationName = "stand";
    public bool EndLoop = true;

    /// <summary>The graphic resolved at the last graph build.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public SkeletonGraphic? _graphic;

    /// <summary>The clip's length: the animation's duration once known, else the timeline's default clip length.</summary>
    public double _duration = TimelineClip.DefaultDuration;

    public override double Duration => _duration;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<SkeletonGraphicPlayable>(graph, out var b);
        _graphic = GraphicReference.Resolve(graph.Resolver);
        b.Graphic = _graphic;
        b.Animation = AnimationName;
        b.Loop = Loop;
        b.EndAnimation = EndAnimationName;
        b.EndLoop = EndLoop;
        return p;
    }

    /// <summary>After an edit: the clip takes the length of its animation when the graphic's data has it.</summary>
    public void OnValidate()
    {
        if (string.IsNullOrEmpty(AnimationName) || _graphic == null) return;
        if (_graphic.SkeletonData?.FindAnimation(AnimationName) is { } anim) _duration = anim.Duration;
    }
}

public class SkeletonGraphicPlayable : PlayableBehaviour
{
    public SkeletonGraphic? Graphic;
    public string? Animation;
    public bool Loop;
    public string? EndAnimation;
    public bool EndLoop;
    public SceneObject? TestPanel;

    // Each start of the clip gets a number; a wait whose clip has ended (or started again) gives up.
    private int _play;
    private bool _inside;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        _inside = true;
        if (Graphic == null || string.IsNullOrEmpty(Animation)) return;
        TimeManager.instance.StartRoutine(PlayWhenReady(Graphic, ++_play));
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => _inside = false;

    private IEnumerator PlayWhenReady(SkeletonGraphic graphic, int play)
    {
        while (graphic != null && (graphic.AnimationState is null || graphic.SkeletonData is null))
        {
            yield return null;
            if (!_inside || play != _play) yield break;
        }
        if (graphic == null || graphic.SkeletonData!.FindAnimation(Animation!) is null) yield break;
        var end = EndAnimation;
        var endLoop = EndLoop;
        graphic.PlayAnimation(Animation!, Loop, () =>
        {
            if (graphic != null && !string.IsNullOrEmpty(end) && graphic.SkeletonData?.FindAnimation(end) is not null)
                graphic.PlayAnimation(end, endLoop, null, 0);
        }, 0);
    }
}
