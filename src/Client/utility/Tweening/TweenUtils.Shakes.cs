using Engine;

namespace Client.Library;

public static partial class TweenUtils
{
    /// <summary>A world-position shake with a flash ease; an absent target runs <paramref name="onFinished"/> at once and returns nothing.</summary>
    public static Tweener? CameraShake(SceneObject? target, float duration, float strength, Action? onFinished = null)
    {
        if (target is null || !EngineObject.IsAlive(target)) { onFinished?.Invoke(); return null; }
        var tw = target.Transform.TweenShakePosition(duration, strength, vibrato: 12, randomness: 60, snapping: false, fadeOut: true)
            .SetEase(Ease.Flash);
        if (onFinished is not null) tw.OnComplete(onFinished);
        return tw;
    }

    /// <summary>A shake of the world x and y that puts the object back where it was before <paramref name="onFinished"/> runs.</summary>
    public static Tweener? NormalShake(SceneObject? target, float duration, float strength, Action? onFinished = null)
    {
        if (target is null || !EngineObject.IsAlive(target)) { onFinished?.Invoke(); return null; }
        var t = target.Transform;
        var home = t.Position;
        var tw = Tween.Shake(() => t.Position, v => t.Position = v, duration, new Vector3(strength, strength, strength),
            vibrato: 15, randomness: 90, ignoreZ: true, fadeOut: true).SetTarget(t);
        tw.OnComplete(() =>
        {
            if (EngineObject.IsAlive(t)) t.Position = home;
            onFinished?.Invoke();
        });
        return tw;
    }

    /// <summary>A started sequence of <paramref name="times"/> moves to random local points, then back home, then the callback.</summary>
    public static Sequence DoAnimDisturbance(SceneObject go, int times, int rangeA, int rangeB, float duration, ActionDelegate? onFinished)
    {
        var t = Need(go, nameof(go)).Transform;
        var home = t.LocalPosition;
        var seq = Sequence.Create().SetTarget(t);
        var step = times > 0 ? duration / times * 9 / 10 : 0;
        for (int i = 0; i < times; i++)
        {
            int a = Random.Shared.Next(rangeA, Math.Max(rangeA, rangeB));
            int b = Random.Shared.Next(rangeA, Math.Max(rangeA, rangeB));
            seq.Append(t.TweenLocalMove(new Vector3(a, b / 2, 0), step));
        }
        seq.Append(t.TweenLocalMove(home, duration / 10));
        if (onFinished is not null) seq.AppendCallback(() => onFinished());
        seq.Play();
        return seq;
    }

    /// <summary>
    /// Moves along <paramref name="pointCount"/> steps to the right by <paramref name="scale_X"/> while y follows the ease
    /// number's curve over <paramref name="scale_Y"/> (backwards when <paramref name="reverse"/>). No points: the callback runs at once.
    /// </summary>
    public static Tweener? DoEasePath(this SceneObject go, int ease, int pointCount, float duration, ActionDelegate? onFinish = null,
        bool reverse = false, float scale_X = 1, float scale_Y = 1)
    {
        var t = Need(go, nameof(go)).Transform;
        if (pointCount <= 0) { onFinish?.Invoke(); return null; }
        var p0 = t.LocalPosition;
        var curve = EaseOf(ease);
        var points = new Vector3[pointCount + 1];
        for (int k = 0; k <= pointCount; k++)
        {
            float u = (float)(reverse ? pointCount - k : k) / pointCount;
            points[k] = new Vector3(p0.x + (float)k / pointCount * scale_X, EaseCurves.EasedValue(p0.y, p0.y + scale_Y, u, curve), p0.z);
        }
        return t.TweenLocalPath(points, duration, PathType.Linear, PathMode.Ignore, 10, lockZ: true).SetEase(Ease.OutQuad).Finishing(onFinish);
    }

    /// <summary>Scales in <paramref name="pointCount"/> eased steps to ±<paramref name="endValue"/>, keeping a mirrored axis mirrored. No points: the callback runs at once.</summary>
    public static void DoEaseScale(this SceneObject go, int ease, int pointCount, float duration, float endValue, bool reverse = false,
        ActionDelegate? onFinish = null)
    {
        var t = Need(go, nameof(go)).Transform;
        if (pointCount <= 0) { onFinish?.Invoke(); return; }
        var sx = t.LocalScale.x;
        var sy = t.LocalScale.y;
        float ex = sx > 0 ? endValue : -endValue, ey = sy > 0 ? endValue : -endValue;
        var curve = EaseOf(ease);
        var seq = Sequence.Create().SetTarget(t);
        for (int i = 0; i <= pointCount; i++)
        {
            float u = (float)(reverse ? pointCount - i : i) / pointCount;
            var to = new Vector3(EaseCurves.EasedValue(sx, ex, u, curve), EaseCurves.EasedValue(sy, ey, u, curve), 1);
            seq.Append(t.TweenScale(to, duration / pointCount));
        }
        if (onFinish is not null) seq.AppendCallback(() => onFinish());
        seq.Play();
    }

    /// <summary>A turntable's idle sway: a nudge, a swing back, a swing over, home, a pause; endlessly.</summary>
    public static Sequence DoTurnTableIdleRotate(Transform transform, float endValue, float duration, float delay = 2)
    {
        Need(transform, nameof(transform));
        var a = transform.LocalEulerAngles.z;
        Tweener To(float z, float d) => transform.TweenRotate(new Vector3(0, 0, z), d);
        var seq = Sequence.Create().SetTarget(transform);
        seq.Append(To(a + endValue * 0.25f, duration / 16));
        seq.Append(To(a - endValue, duration / 4).SetEase(Ease.InOutQuad));
        seq.Append(To(a + endValue, duration / 2).SetEase(Ease.InOutQuart));
        seq.Append(To(a, duration / 4).SetEase(Ease.InOutQuad));
        seq.Append(To(a, delay));
        seq.SetLoops(-1, LoopType.Restart);
        return seq;
    }

    /// <summary>The angle a lottery spin turns the wheel to: whole rounds, then the end marker brought under the pointer at 0.</summary>
    public static float LotteryTargetAngle(Transform endTrans, int round) => round * 360f + (360f - Need(endTrans, nameof(endTrans)).LocalEulerAngles.z);

    /// <summary>
    /// Spins the wheel <paramref name="round"/> times and stops with <paramref name="endTrans"/> at the top; the arrow kicks each
    /// time the wheel passes 0 degrees. <paramref name="easeFunc"/> maps progress 0..1 to eased progress (out-quint by default).
    /// </summary>
    public static Sequence DoTurnTableLotteryRotate(Transform transform, Transform? arrowTrans, Transform endTrans, float duration, int round = 5,
        ActionDelegate? onFinished = null, Func<float, float>? easeFunc = null)
    {
        Need(transform, nameof(transform));
        var target = LotteryTargetAngle(endTrans, round);
        float start = 0, progress = 0;
        var spin = Tween.To(() => progress, p =>
        {
            progress = p;
            var f = easeFunc is null ? EaseCurves.Evaluate(Ease.OutQuint, p) : easeFunc(p);
            transform.Rotation = Quaternion.Euler(0, 0, start + (target - start) * f);
        }, 1f, duration).SetEase(Ease.Linear).SetTarget(transform).OnStart(() => start = transform.EulerAngles.z);
        var seq = Sequence.Create().SetTarget(transform);
        seq.Append(spin);
        const float threshold = 10f;
        bool armed = false;
        seq.OnUpdate(() =>
        {
            if (!EngineObject.IsAlive(transform)) return;
            var z = transform.LocalEulerAngles.z % 360f;
            if (z < 0) z += 360f;
            if (armed && z < threshold)
            {
                armed = false;
                if (arrowTrans is not null && EngineObject.IsAlive(arrowTrans))
                    arrowTrans.TweenRotate(new Vector3(0, 0, -15), 0.1f)
                        .OnComplete(() => { if (EngineObject.IsAlive(arrowTrans)) arrowTrans.TweenRotate(Vector3.zero, 0.3f); });
            }
            else if (z >= threshold) armed = true;
        });
        if (onFinished is not null) seq.OnComplete(() => onFinished());
        return seq;
    }

    private static Ease EaseOf(int number) => number >= 0 && number <= (int)Ease.InOutFlash ? (Ease)number : Ease.Unset;
}
