/*
 * Builds the mesh of a filled image, covering only the share of the rect that the fill amount asks
 * for. Horizontal and vertical fills trim one quad and its UVs together. Radial fills turn method,
 * origin and direction into a centre, a start angle and a signed sweep, from which AddRadialFan
 * makes triangles: RayToRect finds the boundary points and MapUV their texture coordinates. Angles
 * are in degrees from the +x direction, counterclockwise positive with y up.
 */
namespace Engine.UI;

public partial class Image
{
    private void GenerateFilled(VertexHelper vh, Rect r, Vector4 uv)
    {
        float amount = _fillAmount;
        if (amount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Quad and UVs shrink by the same share, so the sprite is cut, not squeezed: width
                // 200 at 0.25 from the right draws the last 50 units with the last quarter of the
                // UV span.
                float w = r.width * amount, du = (uv.z - uv.x) * amount;
                if (_fillOrigin == (int)OriginHorizontal.Right)
                    AddQuad(vh, Rect.MinMaxRect(r.xMax - w, r.yMin, r.xMax, r.yMax), new Vector4(uv.z - du, uv.y, uv.z, uv.w), Color);
                else
                    AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMin, r.xMin + w, r.yMax), new Vector4(uv.x, uv.y, uv.x + du, uv.w), Color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount, dv = (uv.w - uv.y) * amount;
                if (_fillOrigin == (int)OriginVertical.Top)
                    AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMax - h, r.xMax, r.yMax), new Vector4(uv.x, uv.w - dv, uv.z, uv.w), Color);
                else
                    AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMin, r.xMax, r.yMin + h), new Vector4(uv.x, uv.y, uv.z, uv.y + dv), Color);
                return;
            }
        }
        // The linear methods have returned by here. A full radial fill covers the rect whatever
        // its origin, so one quad replaces the fan.
        if (amount >= 1) { AddQuad(vh, r, uv, Color); return; }
        // Radial: a fan from the centre (a corner, an edge's middle or the rect's centre) over the swept boundary.
        Vector2 centre; float start, sweep;
        switch (_fillMethod)
        {
            // Masking with 3 brings any integer origin into 0..3. Each entry pairs a corner with
            // the lowest angle of the quarter turn that opens into the rect, such as 180 (to 270)
            // for TopRight.
            case FillMethod.Radial90:
            {
                (centre, float aMin) = (Origin90)(_fillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(0, 0), 0f),
                    Origin90.TopLeft => (new Vector2(0, 1), -90f),
                    Origin90.TopRight => (new Vector2(1, 1), 180f),
                    _ => (new Vector2(1, 0), 90f),
                };
                // A clockwise fill starts at the high end of the range and sweeps back, so both
                // directions stay inside the rect.
                start = _fillClockwise ? aMin + 90 : aMin;
                sweep = 90 * amount * (_fillClockwise ? -1 : 1);
                break;
            }
            case FillMethod.Radial180:
            {
                (centre, float aMin) = (Origin180)(_fillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(0.5f, 0), 0f),
                    Origin180.Left => (new Vector2(0, 0.5f), -90f),
                    Origin180.Top => (new Vector2(0.5f, 1), 180f),
                    _ => (new Vector2(1, 0.5f), 90f),
                };
                // Top, clockwise, at 0.25 gives start 360 and sweep -45.
                start = _fillClockwise ? aMin + 180 : aMin;
                sweep = 180 * amount * (_fillClockwise ? -1 : 1);
                break;
            }
            default:
            {
                centre = new Vector2(0.5f, 0.5f);
                // Origins 1 and 3 are Right and Left here, the reverse of Radial180.
                start = (Origin360)(_fillOrigin & 3) switch { Origin360.Bottom => -90f, Origin360.Right => 0f, Origin360.Top => 90f, _ => 180f };
                sweep = 360 * amount * (_fillClockwise ? -1 : 1);
                break;
            }
        }
        AddRadialFan(vh, r, uv, Color, centre, start, sweep);
    }

    /// <summary>Adds the part of the rect swept from angle <paramref name="start"/> by <paramref name="sweep"/> degrees around a centre given in rect-normalised coordinates.</summary>
    internal static void AddRadialFan(VertexHelper vh, Rect r, Vector4 uv, Color color, Vector2 centreN, float start, float sweep)
    {
        var c = new Vector2(r.x + r.width * centreN.x, r.y + r.height * centreN.y);
        var angles = new List<float> { start };
        var corners = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        var inner = new List<float>();
        foreach (var k in corners)
        {
            var d = k - c;
            // A corner that coincides with the centre has no direction to measure.
            if (d.sqrMagnitude < 1e-8f) continue;
            float a = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
            // The corner's angle relative to the start, signed like the sweep: from 90 clockwise,
            // a corner at 0 gives -90.
            float rel = sweep > 0 ? Mod(a - start, 360) : -Mod(start - a, 360);
            // Corners inside the sweep must become fan points, or a triangle would cut straight
            // across them. A 200x100 rect swept 45 degrees from BottomLeft keeps only the top
            // right corner, at about 26.6. The margin drops corners that coincide with the two end
            // rays, which are added separately.
            if (sweep > 0 ? rel > 1e-3f && rel < sweep - 1e-3f : rel < -1e-3f && rel > sweep + 1e-3f) inner.Add(rel);
        }
        // Neighbouring points form triangles, so they must follow the sweep order.
        inner.Sort((x, y) => sweep > 0 ? x.CompareTo(y) : y.CompareTo(x));
        foreach (var rel in inner) angles.Add(start + rel);
        angles.Add(start + sweep);
        Color32 col = color;
        int ci = vh.currentVertCount;
        vh.AddVert(new Vector3(c.x, c.y), col, MapUV(c, r, uv));
        int prev = -1;
        foreach (var a in angles)
        {
            var p = RayToRect(c, a, r);
            vh.AddVert(new Vector3(p.x, p.y), col, MapUV(p, r, uv));
            int idx = vh.currentVertCount - 1;
            if (prev >= 0) vh.AddTriangle(ci, prev, idx);
            prev = idx;
        }
    }

    /// <summary>
    /// The % operator keeps the dividend's sign; this brings the result into 0..m, so -90 becomes
    /// 270 for m = 360.
    /// </summary>
    private static float Mod(float x, float m) { float r = x % m; return r < 0 ? r + m : r; }

    private static Vector2 MapUV(Vector2 p, Rect r, Vector4 uv) =>
        new(uv.x + (uv.z - uv.x) * (r.width > 0 ? (p.x - r.x) / r.width : 0), uv.y + (uv.w - uv.y) * (r.height > 0 ? (p.y - r.y) / r.height : 0));

    /// <summary>Where the ray from c at an angle (degrees) leaves the rect.</summary>
    private static Vector2 RayToRect(Vector2 c, float angle, Rect r)
    {
        float rad = angle * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // Rounding can leave a tiny component on an axis-aligned ray. With the centre on an edge,
        // that could give a distance of 0 to that edge and collapse the point onto the centre.
        if (MathF.Abs(dx) < 1e-6f) dx = 0;
        if (MathF.Abs(dy) < 1e-6f) dy = 0;
        float tx = dx > 0 ? (r.xMax - c.x) / dx : dx < 0 ? (r.xMin - c.x) / dx : float.MaxValue;
        float ty = dy > 0 ? (r.yMax - c.y) / dy : dy < 0 ? (r.yMin - c.y) / dy : float.MaxValue;
        // The nearer of the two side distances is where the ray leaves the rect.
        float t = Math.Max(0, Math.Min(tx, ty));
        return new Vector2(Mathf.Clamp(c.x + dx * t, r.xMin, r.xMax), Mathf.Clamp(c.y + dy * t, r.yMin, r.yMax));
    }
}
