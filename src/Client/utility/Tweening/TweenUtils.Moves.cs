using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class TweenUtils
{
    private static T Need<T>(T? target, string what) where T : class => EngineHelper.Need(target, what);

    private static T Finishing<T>(this T tween, ActionDelegate? onFinish) where T : Tween =>
        onFinish is null ? tween : tween.OnComplete(() => onFinish());

    /// <summary>Local position to (x, y, 0).</summary>
    public static Tweener MoveTo(Transform transform, float x, float y, float duration, ActionDelegate? onFinish = null, int ease = 0) =>
        Need(transform, nameof(transform)).TweenLocalMove(new Vector3(x, y, 0), duration).SetEase(ease).Finishing(onFinish);

    /// <summary>World position to (x, y, 0).</summary>
    public static Tweener MoveToByWorld(Transform transform, float x, float y, float duration, ActionDelegate? onFinish = null, int ease = 0) =>
        Need(transform, nameof(transform)).TweenMove(new Vector3(x, y, 0), duration).SetEase(ease).Finishing(onFinish);

    /// <summary>Anchored position to (x, y); the callback runs once.</summary>
    public static Tweener MoveToByAnchored(RectTransform rect, float x, float y, float duration, ActionDelegate? onFinish = null)
    {
        var tw = Need(rect, nameof(rect)).TweenAnchorPos(new Vector2(x, y), duration);
        if (onFinish is not null)
        {
            var once = onFinish;
            tw.OnComplete(() => { var f = once; once = null; f?.Invoke(); });
        }
        return tw;
    }

    /// <summary>Local x to <paramref name="x"/> and back, endlessly.</summary>
    public static Tweener MoveLeftRight(Transform transform, float x, float duration) =>
        Need(transform, nameof(transform)).TweenLocalMoveX(x, duration).SetLoops(-1, LoopType.Yoyo);

    public static Tweener DOLocalMoveY(Transform target, float endValue, float duration, ActionDelegate? onFinish = null, int ease = 0) =>
        Need(target, nameof(target)).TweenLocalMoveY(endValue, duration).SetEase(ease).Finishing(onFinish);

    public static Tweener SizeDeltaTo(RectTransform rt, float x, float y, float duration, ActionDelegate? onFinish = null) =>
        Need(rt, nameof(rt)).TweenSize(new Vector2(x, y), duration).Finishing(onFinish);

    /// <summary>Local scale to (x, y, 1).</summary>
    public static Tweener ScaleTo(Transform transform, float x, float y, float duratioin) =>
        Need(transform, nameof(transform)).TweenScale(new Vector3(x, y, 1), duratioin);

    /// <summary>A started sequence of three scale steps of half the duration each: to 1.1, to 0.9 and back to the current scale.</summary>
    public static Sequence ScaleInAndOut(Transform transform, float duration = 0.2f)
    {
        Need(transform, nameof(transform));
        var s0 = transform.LocalScale.x;
        var half = duration / 2;
        var seq = Sequence.Create().SetTarget(transform);
        seq.Append(transform.TweenScale(new Vector3(1.1f * s0, 1.1f * s0, 1), half));
        seq.Append(transform.TweenScale(new Vector3(0.9f * s0, 0.9f * s0, 1), half));
        seq.Append(transform.TweenScale(new Vector3(s0, s0, 1), half));
        seq.Play();
        return seq;
    }

    /// <summary>World rotation to (0, 0, endValue), the shortest way.</summary>
    public static Tweener Rotate(Transform transform, float endValue, float duratioin) =>
        Need(transform, nameof(transform)).TweenRotate(new Vector3(0, 0, endValue), duratioin);

    /// <summary>A path tween through the positions (local space unless <paramref name="isLocal"/> is false).</summary>
    /// <param name="pathType">0 straight segments, 1 Catmull-Rom.</param>
    /// <param name="pathMode">0 no turning, 1 full 3D, 2 top-down 2D, 3 side-scroller 2D.</param>
    public static Tweener DoMovePath(Transform target, Vector3[] positions, float time, ActionDelegate? onFinish = null, bool isLocal = true,
        float delayTime = 0, int pathType = 0, int ease = 1, int pathMode = 1, int resolution = 10)
    {
        Need(target, nameof(target));
        ArgumentNullException.ThrowIfNull(positions);
        var type = pathType == 1 ? PathType.CatmullRom : PathType.Linear;
        var mode = pathMode is >= 0 and <= 3 ? (PathMode)pathMode : PathMode.Ignore;
        var tw = isLocal ? target.TweenLocalPath(positions, time, type, mode, resolution) : target.TweenPath(positions, time, type, mode, resolution);
        return tw.SetEase(ease).SetDelay(delayTime).Finishing(onFinish);
    }

    /// <summary>A jump: x straight to the end, y up past the end by half the rise, then down onto it.</summary>
    public static Sequence DoLocalJump(Transform target, Vector3 startPos, Vector3 endValue, float duration, ActionDelegate? onFinish = null)
    {
        Need(target, nameof(target));
        var peak = endValue.y + (endValue.y - startPos.y) * 0.5f;
        var seq = Sequence.Create().SetTarget(target);
        seq.Append(target.TweenLocalMoveX(endValue.x, duration));
        seq.Insert(0, target.TweenLocalMoveY(peak, duration / 2));
        seq.Insert(duration / 2, target.TweenLocalMoveY(endValue.y, duration / 2));
        if (onFinish is not null) seq.AppendCallback(() => onFinish());
        return seq;
    }

    /// <summary>Shrinks by <paramref name="factor"/> over half the duration, then breathes endlessly between there and the grown scale.</summary>
    public static Tweener PlayBreatheFx(this Transform target, float factor, float duration)
    {
        Need(target, nameof(target));
        var s = target.LocalScale;
        var first = target.TweenScale(s * (1 - factor), duration / 2).SetEase(Ease.Linear);
        first.OnComplete(() =>
        {
            if (EngineObject.IsAlive(target))
                target.TweenScale(s * (1 + factor), duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        });
        return first;
    }
}
