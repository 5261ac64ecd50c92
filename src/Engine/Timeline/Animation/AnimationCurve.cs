namespace Engine;

/// <summary>How a curve moves between its keys.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Cubic through the keys with tangents from the neighbouring keys.</summary>
    Smooth,
}

/// <summary>Keyframes of a value with one or more components (a float, a vector, a colour) over time.</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values; // key i at [i * Components, (i + 1) * Components)

    /// <summary>Creates a curve from keys of (time, component values); keys are sorted by time.</summary>
    public AnimationCurve(int components, IEnumerable<(float time, float[] values)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        if (components < 1 || components > 4) throw new ArgumentOutOfRangeException(nameof(components), "a curve has 1 to 4 components");
        var list = keys.OrderBy(k => k.time).ToList();
        if (list.Count == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        Components = components;
        Interpolation = interpolation;
        _times = new float[list.Count];
        _values = new float[list.Count * components];
        for (int i = 0; i < list.Count; i++)
        {
            var (t, v) = list[i];
            if (v.Length != components) throw new ArgumentException($"key at {t} has {v.Length} values, the curve has {components}");
            _times[i] = t;
            Array.Copy(v, 0, _values, i * components, components);
        }
    }

    public int Components { get; }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float FirstTime => _times[0];

    public float LastTime => _times[^1];

    /// <summary>Writes the curve's value at <paramref name="time"/>; before the first key and after the last it holds.</summary>
    public void Evaluate(float time, Span<float> result)
    {
        int n = _times.Length, c = Components;
        if (time <= _times[0] || n == 1) { _values.AsSpan(0, c).CopyTo(result); return; }
        if (time >= _times[n - 1]) { _values.AsSpan((n - 1) * c, c).CopyTo(result); return; }
        int hi = Array.BinarySearch(_times, time);
        if (hi >= 0)
        {
            // Equal times: the last key at that time wins (a jump).
            while (hi + 1 < n && _times[hi + 1] == time) hi++;
            _values.AsSpan(hi * c, c).CopyTo(result);
            return;
        }
        hi = ~hi;
        int lo = hi - 1;
        if (Interpolation == CurveInterpolation.Step) { _values.AsSpan(lo * c, c).CopyTo(result); return; }
        float t0 = _times[lo], t1 = _times[hi], span = t1 - t0;
        float u = span > 0 ? (time - t0) / span : 1f;
        for (int k = 0; k < c; k++)
        {
            float p0 = _values[lo * c + k], p1 = _values[hi * c + k];
            if (Interpolation == CurveInterpolation.Linear) { result[k] = p0 + (p1 - p0) * u; continue; }
            float m0 = Tangent(lo, k) * span, m1 = Tangent(hi, k) * span;
            float u2 = u * u, u3 = u2 * u;
            result[k] = (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
        }
    }

    // Slope at key i: from its neighbours, flat at the ends.
    private float Tangent(int i, int k)
    {
        int n = _times.Length, c = Components;
        if (i == 0 || i == n - 1) return 0f;
        var dt = _times[i + 1] - _times[i - 1];
        return dt > 0 ? (_values[(i + 1) * c + k] - _values[(i - 1) * c + k]) / dt : 0f;
    }
}
