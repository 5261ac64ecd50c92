using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class StaticUtility
{
    /// <summary>A float from <paramref name="startVal"/> to <paramref name="endVal"/>; each update calls the setter.</summary>
    public static Tweener TweenTo(Action<float>? setter, float startVal, float endVal, float duration)
    {
        float v = startVal;
        return Tween.To(() => v, x => { v = x; setter?.Invoke(x); }, endVal, duration);
    }

    /// <summary>Sets the canvas group's alpha to the start and tweens it to the end; none without a canvas group.</summary>
    public static Tweener? TweenCanvasGroupAlphaTo(SceneObject target, float startVal, float endVal, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var group = target.GetComponent<CanvasGroup>();
        if (group == null) return null;
        group.Alpha = startVal;
        return group.TweenFade(endVal, duration);
    }

    public static Tweener TweenMoveTo(Transform trans, Vector3 end, float duration) => Required(trans).TweenMove(end, duration);

    public static Tweener TweenLocalMoveTo(Transform trans, Vector3 end, float duration) => Required(trans).TweenLocalMove(end, duration);

    /// <summary>The local rotation to the Euler angles, the shortest way.</summary>
    public static Tweener TweenRotateTo(Transform trans, Vector3 end, float duration) => Required(trans).TweenLocalRotate(end, duration, RotateMode.Fast);

    public static Tweener TweenScaleTo(Transform trans, Vector3 end, float duration) => Required(trans).TweenScale(end, duration);

    /// <summary>The anchored position; a destroyed rectangle reads as (0, 0) and ignores writes.</summary>
    public static Tweener TweenMoveToAnchoredPos(RectTransform rectTrans, Vector2 end, float duration)
    {
        Required(rectTrans);
        return Tween.To(() => rectTrans != null ? rectTrans.AnchoredPosition : Vector2.zero,
            v => { if (rectTrans != null) rectTrans.AnchoredPosition = v; }, end, duration).SetTarget(rectTrans);
    }

    public static Tweener TweenSizeDeltaTo(RectTransform rectTransform, Vector2 end, float duration) => Required(rectTransform).TweenSize(end, duration);

    public static Tweener TweenToLong(Func<long> getter, Action<long> setter, long end, float duration) => Tween.To(getter, setter, end, duration);

    public static Tweener TweenToVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Tween.To(getter, setter, end, duration);

    public static Tweener TweenToVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Tween.To(getter, setter, end, duration);

    /// <summary>A float from start to end set as the alpha of every material of the renderer, colours kept; none without a renderer.</summary>
    public static Tweener? TweenFadeTo(Renderer? renderer, float start, float end, float duration)
    {
        if (renderer == null) return null;
        float v = start;
        return Tween.To(() => v, a =>
        {
            v = a;
            foreach (var m in renderer.Materials)
            {
                if (m is null) continue;
                var c = m.Color;
                m.Color = new Color(c.r, c.g, c.b, a);
            }
        }, end, duration).SetTarget(renderer);
    }

    /// <summary><see cref="TweenFadeTo"/> with the in-quart ease.</summary>
    public static Tweener? TweenBlackFadeTo(Renderer? renderer, float start, float end, float duration) =>
        TweenFadeTo(renderer, start, end, duration)?.SetEase(Ease.InQuart);

    /// <summary>A local-space path tween through the points (pathType 1 Catmull-Rom, 0 straight; pathMode 1 full 3D orientation), resolution 10.</summary>
    public static Tweener? DoLocalPath(Transform? transform, Vector3[] paths, float duration, int pathType = 1, int pathMode = 1)
    {
        if (transform == null) return null;
        return transform.TweenLocalPath(paths, duration, (PathType)pathType, (PathMode)pathMode, 10);
    }

    /// <summary>Kills the transform's tweens without completing them and sets its world position.</summary>
    public static void ResetTransformInTween(Transform? trans, Vector3 initPos)
    {
        if (trans == null) return;
        Tween.Kill(trans, false);
        trans.Position = initPos;
    }

    /// <summary>A sequence in which the texts pop in one after another: scale 0 now, then from maxScale down to 1 each.</summary>
    public static Sequence TweenTyperEffectText(Text[] typers, float duration, float maxScale) => TyperSequence(typers, duration, maxScale);

    public static Sequence TweenTyperEffectImage(Image[] typers, float duration, float maxScale) => TyperSequence(typers, duration, maxScale);

    private static Sequence TyperSequence(Component[] typers, float duration, float maxScale)
    {
        ArgumentNullException.ThrowIfNull(typers);
        var seq = Sequence.Create();
        foreach (var typer in typers)
        {
            if (typer == null) continue;
            var t = typer.Transform;
            t.LocalScale = Vector3.zero;
            float v = maxScale;
            seq.Append(Tween.To(() => v, x =>
            {
                v = x;
                if (t != null) t.LocalScale = new Vector3(x, x, x);
            }, 1f, duration).SetTarget(t));
        }
        return seq;
    }

    private static T Required<T>(T? o) where T : EngineObject
    {
        if (!EngineObject.IsAlive(o)) throw new ArgumentNullException(typeof(T).Name, $"{typeof(T).Name} is absent");
        return o!;
    }
}
