using Engine;
using Engine.UI;

/// <summary>A disc or ring drawn from segments, filled up to a share of the circle, with a hit test that follows the ring.</summary>
/// <remarks>
/// The outer radius is the rect's width times the pivot's x; a ring's inner radius is that minus <see cref="thickness"/>.
/// A partial fill draws (int)(segments x fill) rim points, so n - 1 segments; only a full circle closes.
/// </remarks>
public class CircleImage : BaseImage
{
    public float fillPercent = 1;
    public bool fill = true;
    public float thickness = 5;
    public int segements = 20;
    public List<Vector3> innerVertices = new();
    public List<Vector3> outterVertices = new();

    protected override void Awake()
    {
        base.Awake();
        innerVertices ??= new List<Vector3>();
        outterVertices ??= new List<Vector3>();
    }

    protected override void Update()
    {
        thickness = Math.Clamp(thickness, 0, RectTransform.Rect.width / 2);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        innerVertices.Clear();
        outterVertices.Clear();
        var rt = RectTransform;
        float w = rt.Rect.width, h = rt.Rect.height;
        float outer = w * rt.Pivot.x, inner = outer - thickness;
        var uv = overrideSprite is { } s ? s.OuterUV : Vector4.zero;
        float cu = (uv.x + uv.z) / 2, cv = (uv.y + uv.w) / 2;
        float ku = w != 0 ? (uv.z - uv.x) / w : 0, kv = h != 0 ? (uv.w - uv.y) / h : 0;
        Vector2 Uv(float x, float y) => new(cu + x * ku, cv + y * kv);
        Color32 color = Color;
        int segs = Math.Max(1, segements);
        float step = 2 * MathF.PI / segs;
        int n = (int)(segs * fillPercent);
        if (!fill)
        {
            for (int k = 0; k < n; k++)
            {
                float a = k * step, c = MathF.Cos(a), sn = MathF.Sin(a);
                var pi = new Vector3(inner * c, inner * sn, 0);
                var po = new Vector3(outer * c, outer * sn, 0);
                vh.AddVert(pi, color, Uv(pi.x, pi.y));
                vh.AddVert(po, color, Uv(po.x, po.y));
                innerVertices.Add(pi);
                outterVertices.Add(po);
            }
            for (int k = 0; k + 1 < n; k++)
            {
                vh.AddTriangle(2 * k + 1, 2 * k, 2 * k + 3);
                vh.AddTriangle(2 * k, 2 * k + 2, 2 * k + 3);
            }
            if (fillPercent == 1 && n > 0)
            {
                vh.AddTriangle(2 * n - 1, 2 * n - 2, 1);
                vh.AddTriangle(2 * n - 2, 0, 1);
            }
            return;
        }
        vh.AddVert(Vector3.zero, color, Uv(0, 0));
        for (int k = 0; k < n; k++)
        {
            float a = k * step;
            var p = new Vector3(outer * MathF.Cos(a), outer * MathF.Sin(a), 0);
            vh.AddVert(p, color, Uv(p.x, p.y));
            outterVertices.Add(p);
        }
        for (int k = 1; k < n; k++) vh.AddTriangle(k, 0, k + 1);
        if (fillPercent == 1 && n > 0) vh.AddTriangle(n, 0, 1);
    }

    /// <summary>With no sprite every point hits; otherwise the point must lie inside an odd number of the inner and outer outlines.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (overrideSprite is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        int crossings = Crossings(local, innerVertices) + Crossings(local, outterVertices);
        return crossings % 2 == 1;
    }

    /// <summary>Edges of the closed outline that a ray from the point towards +x crosses.</summary>
    private static int Crossings(Vector2 p, List<Vector3> outline)
    {
        int count = 0, n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            bool spans = (p.y >= a.y && p.y < b.y) || (p.y >= b.y && p.y < a.y);
            if (!spans) continue;
            float x = a.x + (p.y - a.y) * (b.x - a.x) / (b.y - a.y);
            if (p.x < x) count++;
        }
        return count;
    }
}
