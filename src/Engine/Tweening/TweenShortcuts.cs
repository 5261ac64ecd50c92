namespace Engine;

/// <summary>Ready-made tweens of transform values; each tween's target is the transform.</summary>
public static partial class TweenShortcuts
{
    /// <summary>Tweens the world position to `end` over `duration` seconds.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>Tweens the world x to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tween.To(() => t.Position.x, v => { var p = t.Position; p.x = v; t.Position = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the world y to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tween.To(() => t.Position.y, v => { var p = t.Position; p.y = v; t.Position = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the local position to `end` over `duration` seconds.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>Tweens the local x to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.x, v => { var p = t.LocalPosition; p.x = v; t.LocalPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the local y to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.y, v => { var p = t.LocalPosition; p.y = v; t.LocalPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the local scale to `end` over `duration` seconds.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Tweens the local scale to `end` on all axes over `duration` seconds.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>World rotation to the given Euler angles.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tween.To(() => t.EulerAngles, v => t.Rotation = Quaternion.Euler(v), endEuler, duration).SetTarget(t);
        tw.EndAdjust = Adjust(mode);
        return tw;
    }

    /// <summary>Local rotation to the given Euler angles.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = Quaternion.Euler(v), endEuler, duration).SetTarget(t);
        tw.EndAdjust = Adjust(mode);
        return tw;
    }

    private static Func<Vector3, Vector3, Vector3>? Adjust(RotateMode mode) =>
        mode == RotateMode.Fast ? static (s, e) => new Vector3(s.x + Shortest(s.x, e.x), s.y + Shortest(s.y, e.y), s.z + Shortest(s.z, e.z)) : null;

    /// <summary>The signed turn from one angle to another the shortest way, in -180..180.</summary>
    internal static float Shortest(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    // ---- rect transform ----

    /// <summary>Tweens the anchored position to `end` over `duration` seconds.</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tween.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetTarget(t);

    /// <summary>Tweens the anchored x to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform t, float end, float duration) =>
        Tween.To(() => t.AnchoredPosition.x, v => { var p = t.AnchoredPosition; p.x = v; t.AnchoredPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the anchored y to `end` over `duration` seconds.</summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float end, float duration) =>
        Tween.To(() => t.AnchoredPosition.y, v => { var p = t.AnchoredPosition; p.y = v; t.AnchoredPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Tweens the size delta to `end` over `duration` seconds.</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform t, Vector2 end, float duration) =>
        Tween.To(() => t.SizeDelta, v => t.SizeDelta = v, end, duration).SetTarget(t);
}
