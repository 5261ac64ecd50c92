using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class EngineHelper
{
    // The completion callback of the latest SetAnimMoveUp: one slot, replaced by every call.
    private static ActionDelegate? m_closeFun;

    /// <summary>
    /// Flies every target from <paramref name="startPos"/> to <paramref name="destination"/> along its own random curve, each
    /// 0.05 s longer than the one before; <paramref name="onOneFinished"/> runs as each but the last lands, <paramref name="onFinished"/>
    /// when the last does (at once when there are no targets).
    /// </summary>
    public static void FlyCurve(Transform[] targets, Vector3 startPos, Vector3 destination, float duration, ActionDelegate? onOneFinished,
        ActionDelegate? onFinished = null)
    {
        if (targets is null || targets.Length == 0) { onFinished?.Invoke(); return; }
        for (int i = 0; i < targets.Length; i++)
        {
            var target = Need(targets[i], nameof(targets));
            bool last = i == targets.Length - 1;
            var d = duration + 0.05f * i;
            target.Position = startPos;
            var t = 0.4f + (float)Random.Shared.NextDouble() * 0.5f;
            var mid = startPos + (destination - startPos) * t;
            var control = startPos + Quaternion.Euler(0, 0, Random.Shared.Next(0, 360)) * (mid - startPos);
            var points = new Vector3[11];
            for (int k = 0; k <= 10; k++)
            {
                var p = TweenUtils.BezierCurve(startPos, control, destination, 0.1f * k);
                points[k] = new Vector3(p.x, p.y, 0);
            }
            target.TweenPath(points, d, PathType.Linear, PathMode.Ignore, 10, lockZ: true).SetEase(Ease.InSine)
                .OnComplete(() =>
                {
                    if (EngineObject.IsAlive(target)) target.SceneObject.SetActive(false);
                    if (last) onFinished?.Invoke(); else onOneFinished?.Invoke();
                });
            target.SceneObject.SetActive(true);
        }
    }

    /// <summary><see cref="FlyCurve"/> over the direct children of <paramref name="target"/> in sibling order.</summary>
    public static void ChildrenFlyCurve(Transform target, Vector3ForLua startPos, Vector3ForLua destination, float duration, ActionDelegate? onOneFinished,
        ActionDelegate? onFinished = null) =>
        FlyCurve(Need(target, nameof(target)).Children.ToArray(), Need(startPos, nameof(startPos)).ToVector3(),
            Need(destination, nameof(destination)).ToVector3(), duration, onOneFinished, onFinished);

    /// <summary>Places the target at the start and moves it straight to the end, shown while it moves and hidden when it lands.</summary>
    public static void MoveItemTo(Transform target, Vector3ForLua startPosition, Vector3ForLua endPosition, float duration, ActionDelegate? onFinished = null)
    {
        Need(target, nameof(target));
        target.Position = Need(startPosition, nameof(startPosition)).ToVector3();
        target.TweenPath(new[] { startPosition.ToVector3(), Need(endPosition, nameof(endPosition)).ToVector3() }, duration, PathType.Linear, PathMode.Ignore, 10, lockZ: true)
            .SetEase(Ease.InCubic)
            .OnStart(() => { if (EngineObject.IsAlive(target)) target.SceneObject.SetActive(true); })
            .OnComplete(() =>
            {
                if (EngineObject.IsAlive(target)) target.SceneObject.SetActive(false);
                onFinished?.Invoke();
            });
    }

    /// <summary>Finishes the target's running tweens (without their callbacks), then shakes its position, snapping to whole units.</summary>
    public static void ShakeUIItem(Transform target, float xStrength, float yStrength, float duration, int vibrato)
    {
        Need(target, nameof(target));
        foreach (var tw in Tween.ActiveTweens.Where(t => Equals(t.Target, target)).ToArray())
        {
            tw.OnComplete<Tween>(null).OnUpdate<Tween>(null).OnStepComplete<Tween>(null);
            tw.Complete();
        }
        target.TweenShakePosition(duration, new Vector3(xStrength, yStrength, 0), vibrato, randomness: 0, snapping: true, fadeOut: true);
    }

    /// <summary>Fades the object's canvas group (added when missing) from <paramref name="startValue"/> to <paramref name="endValue"/>.</summary>
    public static void FadeAlpha(this SceneObject target, float endValue, float startValue, float duration = 0.5f, ActionDelegate? onFinished = null)
    {
        var cg = Need(target, nameof(target)).GetOrAddComponent<CanvasGroup>();
        Tween.Kill(cg, false);
        cg.Alpha = startValue;
        var tw = cg.TweenFade(endValue, duration);
        if (onFinished is not null) tw.OnComplete(() => onFinished());
    }

    /// <summary>A pop: scale to 1.5 and back once, unless the transform is already tweening.</summary>
    public static void PlayPopAnimation(this SceneObject target, float duration)
    {
        var t = Need(target, nameof(target)).Transform;
        if (Tween.IsTweening(t)) return;
        t.TweenScale(new Vector3(1.5f, 1.5f, 1.5f), duration).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>
    /// Restarts every tween, then moves the object up by <paramref name="off"/> after <paramref name="delay"/>; the latest
    /// call's <paramref name="closeFun"/> runs once at the first completion.
    /// </summary>
    public static Sequence SetAnimMoveUp(SceneObject obj, float off, float delay, float time, ActionDelegate? closeFun)
    {
        var t = Need(obj, nameof(obj)).Transform;
        m_closeFun = closeFun;
        Tween.RestartAll(true);
        var seq = Sequence.Create().SetTarget(t);
        var move = t.TweenLocalMove(t.LocalPosition + off * Vector3.up, time).OnComplete(() =>
        {
            var f = m_closeFun;
            m_closeFun = null;
            f?.Invoke();
        });
        seq.Insert(delay, move);
        return seq;
    }
}
