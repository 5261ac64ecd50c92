/*
 * Shakes a scene object's position from the moment a timeline clip is entered until it is paused.
 * The asset resolves both references at graph build; the playable moves the steady element under
 * the shaken object's parent, starts the tween, and on pause ends it and moves the element back.
 * Stopping the graph forgets both objects, so the pause has to come first for the element to
 * return.
 */
using Engine;

/// <summary>A clip that shakes one scene object for its span while a UI element (moved beside it) stays steady.</summary>
public class ShakeScreenPlayableAsset : ClipAsset
{
    public ExposedReference<SceneObject> ShakeRef;
    public ExposedReference<RectTransform> KeepRef;
    public float Strength = 3;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<ShakeScreenPlayable>(graph, out var b);
        b.ShakeTarget = ShakeRef.Resolve(graph.Resolver);
        b.KeepTarget = KeepRef.Resolve(graph.Resolver);
        b.Strength = Strength;
        return p;
    }
}

public class ShakeScreenPlayable : PlayableBehaviour
{
    /// <summary>The shake runs until the clip ends; its length only sets how the shakes fade.</summary>
    private const float ShakeSeconds = 1000;

    public SceneObject? ShakeTarget;
    public RectTransform? KeepTarget;
    public Transform? Parent;
    public float Strength;
    private Tween? _tween;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        var target = ShakeTarget;
        if (target == null) return;
        if (KeepTarget != null)
        {
            // Noted before the move, because the pause needs it to put the element back. As a
            // sibling of the target, the element does not inherit its shaking.
            Parent = KeepTarget.Parent;
            if (Application.IsPlaying) KeepTarget.SetParent(target.Transform.Parent, true);
        }
        var tr = target.Transform;
        _tween = Tween.Shake(() => tr.Position, v => { if (target != null) tr.Position = v; }, ShakeSeconds,
            new Vector3(Strength, Strength, Strength), 10, 90, ignoreZ: true, fadeOut: true);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        if (_tween is not null)
        {
            _tween.Kill(true);
            // Cleared so that a second pause does not kill the same tween again.
            _tween = null;
        }
        if (Application.IsPlaying && KeepTarget != null && Parent != null) KeepTarget.SetParent(Parent, true);
    }

    public override void OnGraphStop(Playable playable)
    {
        ShakeTarget = null;
        KeepTarget = null;
    }
}
