/*
 * Wraps a rotation in four float fields and hands most of the maths to System.Numerics, converting
 * through ToNumerics and FromNumerics. Angles are degrees at the surface and radians inside. Euler
 * and eulerAngles are inverses up to the choice of equivalent angles, so a change of axis order in
 * one must be made in the other.
 */
namespace Engine;

/// <summary>A rotation quaternion with lowercase fields; Euler angles in degrees, applied Z, then X, then Y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Differs from default(Quaternion), whose w is 0 and which is no rotation.
    /// </summary>
    public static Quaternion identity => new(0, 0, 0, 1);

    public static Quaternion Euler(float ex, float ey, float ez)
    {
        // The parameters are yaw, pitch, roll, hence the order Y, X, Z here.
        var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(ey * Mathf.Deg2Rad, ex * Mathf.Deg2Rad, ez * Mathf.Deg2Rad);
        return new(q.X, q.Y, q.Z, q.W);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public readonly Vector3 eulerAngles
    {
        get
        {
            // Inverse of Euler(): Y (yaw), X (pitch), Z (roll).
            float sinp = 2f * (w * x - y * z);
            // Near a pitch of 90 degrees rounding can push sinp past 1, where Asin returns NaN, so
            // the pitch is pinned to plus or minus 90.
            float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
            float yaw = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
            float roll = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            return new(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
        }
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so negatives are lifted by a full turn: -450
    /// becomes -90, then 270.
    /// </summary>
    private static float Wrap(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    internal readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);
    internal static Quaternion FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The product applies b first, then a: (a * b) * v matches a * (b * v), apart from rounding.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => FromNumerics(System.Numerics.Quaternion.Multiply(a.ToNumerics(), b.ToNumerics()));
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var r = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(v.x, v.y, v.z), q.ToNumerics());
        return new(r.X, r.Y, r.Z);
    }
    public static bool operator ==(Quaternion a, Quaternion b) => a.Equals(b);
    public static bool operator !=(Quaternion a, Quaternion b) => !a.Equals(b);

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        // A direction with almost no length can't be normalised, so no rotation is given.
        if (from.sqrMagnitude < 1e-12f || to.sqrMagnitude < 1e-12f) return identity;
        var a = from.normalized;
        var b = to.normalized;
        // Rounding can take the dot product of unit vectors slightly outside -1..1, and Acos would
        // then return NaN.
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        // Nearly parallel directions have a cross product too short to give a reliable axis. The
        // cut-off is an angle of about 0.08 degrees.
        if (dot > 0.999999f) return identity;
        Vector3 axis;
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis square to them.
            axis = Vector3.Cross(Vector3.right, a);
            // The first cross product vanishes when a lies along Vector3.right, so another
            // reference axis is used.
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
        }
        else axis = Vector3.Cross(a, b);
        // CreateFromAxisAngle expects a unit axis; a cross product is shorter unless its inputs
        // are square to each other.
        axis = axis.normalized;
        return FromNumerics(System.Numerics.Quaternion.CreateFromAxisAngle(new System.Numerics.Vector3(axis.x, axis.y, axis.z), MathF.Acos(dot)));
    }

    public static Quaternion Inverse(Quaternion q) => FromNumerics(System.Numerics.Quaternion.Inverse(q.ToNumerics()));
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => FromNumerics(System.Numerics.Quaternion.Slerp(a.ToNumerics(), b.ToNumerics(), Mathf.Clamp01(t)));

    /// <summary>
    /// Compares components exactly, without tolerance. A quaternion and its negation describe the
    /// same rotation but are unequal here.
    /// </summary>
    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F3}, {y:F3}, {z:F3}, {w:F3})");
}
