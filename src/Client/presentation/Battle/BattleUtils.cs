using Engine;
using Engine.Skeletal;

namespace Client.Library;

/// <summary>
/// Attack effects the battle scripts draw on the UI canvas, in the canvas's world coordinates: a ray of skeletal
/// segments, a missile flying straight, a projectile on a curve, a hit flash, a state effect's birth, loop and end
/// animations, and a short shake.
/// </summary>
public static class BattleUtils
{
    /// <summary>Spacing of a ray's segments, in world units.</summary>
    public const float RaySegmentLength = 75;

    private static readonly Vector3 BaseDirection = new(-1, 0, 0);

    /// <summary>Fills the distance from <paramref name="rect"/> towards <paramref name="targetRect"/> with segments of template <paramref name="name"/>.</summary>
    public static void SetSpineRay(string name, RectTransform rect, RectTransform targetRect)
    {
        var d = Vector3.Distance(rect.Position, targetRect.Position);
        var n = (int)MathF.Floor(d / RaySegmentLength);
        var facing = Facing(rect, rect.Parent, targetRect);
        for (int i = 0; i < n; i++)
        {
            var clone = ObjectCache.instance.CreateObject(name, true, rect);
            var graphic = clone?.GetComponent<SkeletonGraphic>();
            if (clone == null || graphic == null) continue;
            graphic.SetSpineDefaultRectTransform();
            graphic.PlayFirstAnim(false, null, () => { if (graphic != null) graphic.RecyclSpineModel(); });
            clone.Transform.Rotation = facing;
            var gt = graphic.Transform;
            gt.Position += gt.Rotation * new Vector3(-RaySegmentLength * i, 0, 0);
        }
    }

    /// <summary>Turns <paramref name="rect"/> towards the target and moves it there, at <paramref name="velocity"/> but within <paramref name="missileReachTime"/>.</summary>
    public static void SetSpineMissile(RectTransform rect, RectTransform targetRect, float missileReachTime, float velocity, ActionDelegate? onFinished)
    {
        var from = rect.Position;
        var to = targetRect.Position;
        var d = Vector2.Distance(new Vector2(from.x, from.y), new Vector2(to.x, to.y));
        rect.Rotation = Facing(rect, rect.Parent?.Parent, targetRect);
        float seconds;
        if (velocity > 0) seconds = Math.Min(missileReachTime, d / velocity);
        else
        {
            Debuger.LogFormat($"SetSpineMissile on {rect.SceneObject.Name}: velocity {velocity} is not positive, the missile takes its reach time", LogLevel.Warning);
            seconds = missileReachTime;
        }
        rect.TweenMove(to, seconds).OnComplete(onFinished is null ? null : () => onFinished());
    }

    /// <summary>Moves <paramref name="rect"/> along a curve to the target in <paramref name="parabolaReachTime"/> seconds, turned along the curve.</summary>
    public static void SetSpineParabola(RectTransform rect, RectTransform targetRect, float parabolaReachTime, ActionDelegate? onFinished)
    {
        ParabolaPoints(rect, targetRect, out var s, out var c1, out var c2, out var e);
        var z = rect.Position.z;
        TimeManager.instance.UpdateFrame(parabolaReachTime, t =>
        {
            var k = parabolaReachTime > 0 ? t / parabolaReachTime : 1;
            var p = TweenUtils.CalculateCubicBezierPoint(s, c1, c2, e, k);
            rect.Position = new Vector3(p.x, p.y, z);
            rect.Rotation = FromToRotation2D(BaseDirection, TweenUtils.BezierTangent(s, c1, c2, e, k));
        }, onFinished!, () => rect == null);
    }

    /// <summary>The curve's start, control points and end (2D, z = 0) for a projectile from <paramref name="rect"/> to the target.</summary>
    public static void ParabolaPoints(RectTransform rect, RectTransform targetRect, out Vector3 s, out Vector3 c1, out Vector3 c2, out Vector3 e)
    {
        s = new Vector3(rect.Position.x, rect.Position.y, 0);
        e = new Vector3(targetRect.Position.x, targetRect.Position.y, 0);
        var a = s + (e - s) / 3;
        var length = Vector3.Distance(s, e);
        var u = length > 0 ? (e - s) / length : Vector3.zero;
        var xs = rect.Parent?.Parent?.LocalScale.x ?? 1;
        var p = new Vector3(u.y, -u.x, 0) * xs;
        c1 = a + p * length * 0.3f;
        c2 = c1 + u * Vector3.Distance(a, s);
    }

    /// <summary>
    /// The hit flash: the graphic draws with the "SpineFill" material (group "public"), filled white. The fill is set on
    /// the graphic's own copy of that material, so the shared material is left as it is; the scripts restore the material.
    /// </summary>
    public static void AttackedMaterialShow(SkeletonGraphic skeleton)
    {
        if (skeleton == null) return;
        ObjectCache.instance.CacheAssets(false, "public", null, () =>
        {
            if (skeleton == null || ObjectCache.instance.SharedMaterial("SpineFill") is not { } shared) return;
            var own = new Material(shared) { Name = shared.Name + " (Instance)" };
            own.SetColor("_FillColor", Color.white);
            own.SetFloat("_FillPhase", 1);
            skeleton.Material = own;
        }, "SpineFill");
    }

    /// <summary>Plays "born" once then "loop" looping; without "born" just "loop"; without either, nothing.</summary>
    public static void PlayStateStartAinm(SkeletonGraphic skeleton)
    {
        if (skeleton == null || skeleton.SkeletonData is not { } data) return;
        bool born = false, loop = false;
        foreach (var a in data.Animations)
        {
            if (a.Name == "born") born = true;
            else if (a.Name == "loop") loop = true;
            if (born && loop) break;
        }
        if (born) skeleton.PlayAnimation("born", false, () => { if (loop && skeleton != null) skeleton.PlayAnimation("loop", true, null, 0); }, 0);
        else if (loop) skeleton.PlayAnimation("loop", true, null, 0);
    }

    /// <summary>Plays "end" once and then calls <paramref name="onFinished"/>; without "end" calls it at once.</summary>
    public static void PlayStateEndAinm(SkeletonGraphic skeleton, OnSkeletonGraphicAction? onFinished)
    {
        if (skeleton != null && skeleton.SkeletonData?.FindAnimation("end") is not null)
            skeleton.PlayAnimation("end", false, () => onFinished?.Invoke(skeleton), 0);
        else onFinished?.Invoke(skeleton);
    }

    /// <summary>A short shake of the anchored position.</summary>
    public static void AttackShake(RectTransform rect)
    {
        if (rect == null) return;
        Tween.Shake(() => (Vector3)rect.AnchoredPosition, v => rect.AnchoredPosition = new Vector2(v.x, v.y), 0.1f,
            new Vector3(10, 10, 0), 1, 90, ignoreZ: true, fadeOut: true, snapping: false).SetTarget(rect);
    }

    /// <summary>The rotation that turns the base direction (mirrored by the reference's x scale) towards the target.</summary>
    private static Quaternion Facing(RectTransform rect, Transform? reference, RectTransform target)
    {
        var xs = reference?.LocalScale.x ?? 1;
        var dir = target.Position - rect.Position;
        return FromToRotation2D(BaseDirection * xs, dir);
    }

    /// <summary>The rotation about z that turns the direction <paramref name="from"/> into <paramref name="to"/> (both in the xy plane).</summary>
    private static Quaternion FromToRotation2D(Vector3 from, Vector3 to)
    {
        if (from.x == 0 && from.y == 0 || to.x == 0 && to.y == 0) return Quaternion.identity;
        var angle = MathF.Atan2(from.x * to.y - from.y * to.x, from.x * to.x + from.y * to.y);
        return Quaternion.Euler(0, 0, angle * 180f / MathF.PI);
    }
}
