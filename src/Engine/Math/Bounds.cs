/*
 * Stores an axis-aligned box as centre and half size and computes full size and corners from them
 * on each read. Encapsulate works through the corners and converts back.
 */
namespace Engine;

/// <summary>An axis-aligned box: centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>
    /// Setting the size keeps the centre, so the box grows or shrinks evenly on both sides.
    /// </summary>
    public Vector3 size { readonly get => extents * 2; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>Grows the box to contain <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        // Both corners are taken before either field changes, since each depends on both. On one
        // axis, centre 0 and extent 1 with point 3 give corners -1 and 3, so centre 1 and extent
        // 2.
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
