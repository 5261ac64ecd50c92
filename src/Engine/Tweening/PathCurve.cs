/*
 * Turns a start point and waypoints into a curve that can be asked for a position by distance
 * travelled. The constructor walks the curve once in equal parameter steps and stores the running
 * length at each sample. At searches that table to turn a fraction of the length back into a
 * segment and a parameter, and OnSegment does the geometry for both. Facing uses no curve data; it
 * turns a direction into a rotation.
 */
namespace Engine;

/// <summary>A path from the start position through waypoints, sampled by length so the speed along it is even.</summary>
internal sealed class PathCurve
{
    private readonly Vector3[] _pts;
    private readonly PathType _type;
    private readonly float[] _lengths; // cumulative length at each sample
    private readonly int _samplesPerSegment;

    public PathCurve(Vector3 start, IReadOnlyList<Vector3> waypoints, PathType type, int resolution)
    {
        _pts = new Vector3[waypoints.Count + 1];
        _pts[0] = start;
        for (int i = 0; i < waypoints.Count; i++) _pts[i + 1] = waypoints[i];
        _type = type;
        // A straight segment's length is exact from its two ends, so one sample is enough; a curve
        // is measured as 1 to 100 chords.
        _samplesPerSegment = type == PathType.Linear ? 1 : Math.Clamp(resolution, 1, 100);
        var segments = Math.Max(1, _pts.Length - 1);
        // Three waypoints at resolution 10 give 4 points, 3 segments and 31 entries; entry 0 stays
        // 0.
        _lengths = new float[segments * _samplesPerSegment + 1];
        var prev = _pts[0];
        for (int s = 1; s < _lengths.Length; s++)
        {
            var p = AtSample(s);
            _lengths[s] = _lengths[s - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public float Length => _lengths[^1];

    private Vector3 AtSample(int s) => OnSegment(s / _samplesPerSegment, (float)(s % _samplesPerSegment) / _samplesPerSegment);

    private Vector3 OnSegment(int seg, float u)
    {
        if (_pts.Length == 1) return _pts[0];
        // The last sample lands here: its segment index equals the segment count, with u = 0.
        if (seg >= _pts.Length - 1) return _pts[^1];
        Vector3 p1 = _pts[seg], p2 = _pts[seg + 1];
        if (_type == PathType.Linear) return Vector3.LerpUnclamped(p1, p2, u);
        // An end segment lacks an outer neighbour, so one is made by extending the segment
        // straight past its end.
        var p0 = seg > 0 ? _pts[seg - 1] : p1 + (p1 - p2);
        var p3 = seg + 2 < _pts.Length ? _pts[seg + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * ((2f * p1) + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public Vector3 At(float t)
    {
        var total = Length;
        if (total <= 0 || t <= 0) return _pts[0];
        if (t >= 1) return _pts[^1];
        var d = t * total;
        int hi = Array.BinarySearch(_lengths, d);
        if (hi >= 0) return AtSample(hi);
        // A miss returns the complement of the first larger entry, so the distance lies between
        // samples lo and hi.
        hi = ~hi;
        int lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0 ? (d - _lengths[lo]) / span : 0;
        if (_type == PathType.Linear) return Vector3.LerpUnclamped(AtSample(lo), AtSample(hi), f);
        // Between two samples of a curve: step along the curve's own parameter.
        var seg = lo / _samplesPerSegment;
        // With 10 samples per segment, lo = 13 and f = 0.5 give segment 1 and u = 0.35.
        var u = ((lo % _samplesPerSegment) + f) / _samplesPerSegment;
        return OnSegment(seg, u);
    }

    /// <summary>The rotation that faces the direction of travel <paramref name="dir"/>, or null where there is none.</summary>
    public static Quaternion? Facing(Vector3 dir, PathMode mode)
    {
        if (mode == PathMode.Ignore || dir.sqrMagnitude < 1e-12f) return null;
        dir = dir.normalized;
        return mode switch
        {
            PathMode.Full3D => Quaternion.Euler(-MathF.Asin(Math.Clamp(dir.y, -1f, 1f)) * Mathf.Rad2Deg, MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg, 0),
            PathMode.TopDown2D => Quaternion.Euler(0, MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg, 0),
            _ => Quaternion.Euler(0, 0, MathF.Atan2(dir.y, dir.x) * Mathf.Rad2Deg),
        };
    }
}
