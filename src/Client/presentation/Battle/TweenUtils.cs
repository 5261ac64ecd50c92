using Engine;

namespace Client.Library;

/// <summary>Curve helpers for tweened paths.</summary>
public static class TweenUtils
{
    /// <summary>The point of the cubic Bézier curve p0..p3 at t (0..1).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The (unnormalised) tangent of the cubic Bézier curve p0..p3 at t.</summary>
    public static Vector3 BezierTangent(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
    }

    /// <summary>The rotation about z that turns the direction <paramref name="from"/> into <paramref name="to"/> (both in the xy plane).</summary>
    public static Quaternion FromToRotation2D(Vector3 from, Vector3 to)
    {
        if (from.x == 0 && from.y == 0 || to.x == 0 && to.y == 0) return Quaternion.identity;
        var angle = MathF.Atan2(from.x * to.y - from.y * to.x, from.x * to.x + from.y * to.y);
        return Quaternion.Euler(0, 0, angle * 180f / MathF.PI);
    }
}
