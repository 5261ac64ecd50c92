using Engine;

namespace Client.Library;

/// <summary>The bounds the scroll views work with, in the view rectangle's local space.</summary>
internal static class ViewBounds
{
    /// <summary>The bounds spanning four world corners seen from <paramref name="view"/>.</summary>
    public static Bounds Span(RectTransform view, Vector3[] worldCorners)
    {
        var lo = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var hi = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var w in worldCorners)
        {
            var p = view.InverseTransformPoint(w);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>A content smaller than the view counts as filling it, shifted by its pivot.</summary>
    public static Bounds FillingView(Bounds content, Bounds view, Vector2 pivot)
    {
        var size = content.size;
        var centre = content.center;
        var excess = view.size - size;
        if (excess.x > 0) { centre.x -= excess.x * (pivot.x - 0.5f); size.x = view.size.x; }
        if (excess.y > 0) { centre.y -= excess.y * (pivot.y - 0.5f); size.y = view.size.y; }
        content.size = size;
        content.center = centre;
        return content;
    }
}
