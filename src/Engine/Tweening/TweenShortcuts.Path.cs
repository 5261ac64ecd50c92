/*
 * Builds tweens that move a transform along a waypoint path or shake its world position. The path
 * methods differ only in world or local space and share PathTween, which tweens a progress number
 * from 0 to 1 and turns each value into a position and, if asked, a rotation. The shake methods
 * hand a position getter and setter to Tween.Shake. Each tween gets the transform as its target.
 */
namespace Engine;

public static partial class TweenShortcuts
{
    /// <summary>Moves along a path from the current world position through <paramref name="waypoints"/>.</summary>
    /// <param name="resolution">Samples per curve segment used to even out the speed.</param>
    /// <param name="lockZ">Keeps the z position as it is.</param>
    public static Tweener<float> TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType type = PathType.Linear, PathMode mode = PathMode.Ignore, int resolution = 10, bool lockZ = false) =>
        PathTween(t, waypoints, duration, type, mode, resolution, lockZ, local: false);

    /// <summary>Moves along a path in local space from the current local position through <paramref name="waypoints"/>.</summary>
    public static Tweener<float> TweenLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType type = PathType.Linear, PathMode mode = PathMode.Ignore, int resolution = 10, bool lockZ = false) =>
        PathTween(t, waypoints, duration, type, mode, resolution, lockZ, local: true);

    private static Tweener<float> PathTween(Transform tr, IReadOnlyList<Vector3> waypoints, float duration, PathType type, PathMode mode,
        int resolution, bool lockZ, bool local)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        // Copied now because the curve is built later; changes the caller makes to the list in
        // between have no effect.
        var points = waypoints.ToArray();
        PathCurve? path = null;
        float z = 0, progress = 0;
        var tw = Tween.To(() => progress, (float p) =>
        {
            progress = p;
            // The curve is built on the first write, so it starts where the transform is then, not
            // where it was when the tween was created. It is kept afterwards, so a replay follows
            // the same curve.
            if (path is null)
            {
                var start = local ? tr.LocalPosition : tr.Position;
                z = start.z;
                path = new PathCurve(start, points, type, resolution);
            }
            var pos = path.At(p);
            if (lockZ) pos.z = z;
            if (mode != PathMode.Ignore)
            {
                // Direction comes from two samples around p: at 0.5 they are 0.499 and 0.501. The
                // clamps make it one-sided at the ends, so p = 0 uses 0 and 0.001.
                var ahead = path.At(Math.Min(1f, p + 0.001f));
                var behind = path.At(Math.Max(0f, p - 0.001f));
                var dir = ahead - behind;
                // Dropping z keeps the facing in line with the movement, which has its z held.
                if (lockZ) dir.z = 0;
                // A null result leaves the current rotation untouched.
                if (PathCurve.Facing(dir, mode) is { } q) { if (local) tr.LocalRotation = q; else tr.Rotation = q; }
            }
            if (local) tr.LocalPosition = pos; else tr.Position = pos;
        }, 1f, duration).SetTarget(tr);
        return tw;
    }

    /// <summary>Shakes the world position around where it is, ending there.</summary>
    public static Tweener<float> TweenShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener<float> TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(() => t.Position, v => t.Position = v, duration, strength, vibrato, randomness, false, fadeOut, snapping).SetTarget(t);
}
