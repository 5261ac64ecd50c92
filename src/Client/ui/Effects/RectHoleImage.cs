using Engine;
using Engine.UI;

/// <summary>Cuts rectangular holes out of its image: a dimmed overlay that leaves chosen elements uncovered.</summary>
/// <remarks>
/// The image's grid lines and the holes' edges split the image into cells; every cell outside the holes is drawn with the
/// texture coordinates the image would give it (a sliced image maps its border segments to the sprite's borders).
/// </remarks>
[RequireComponent(typeof(Image))]
public class RectHoleImage : BaseMeshEffect
{
    /// <summary>One triangle of the cut mesh.</summary>
    public sealed class Triangle
    {
        public List<UIVertex> vertexList = new();
        public Triangle(UIVertex a, UIVertex b, UIVertex c) { vertexList.Add(a); vertexList.Add(b); vertexList.Add(c); }
    }

    private readonly List<UIVertex> _stream = new();

    public List<RectTransform> holeList = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (holeList is null || holeList.Count == 0) return;
        if (SceneObject.Transform is not RectTransform rt) return;
        var image = GetComponent<Image>();
        if (image is null || image.Type is not (Image.ImageType.Simple or Image.ImageType.Sliced)) return;
        vh.GetUIVertexStream(_stream);
        if (_stream.Count == 0) return;
        var gridX = _stream.Select(v => v.position.x).Distinct().OrderBy(v => v).ToList();
        var gridY = _stream.Select(v => v.position.y).Distinct().OrderBy(v => v).ToList();
        bool sliced = image.Type == Image.ImageType.Sliced && gridX.Count >= 4 && gridY.Count >= 4;
        var xs = new List<float>(gridX);
        var ys = new List<float>(gridY);
        var holes = new List<Rect>();
        foreach (var hole in holeList)
        {
            if (hole is null || hole.IsDestroyed) continue;
            var r = hole.Rect;
            var p = hole.LocalPosition;
            var hr = Rect.MinMaxRect(p.x + r.xMin, p.y + r.yMin, p.x + r.xMax, p.y + r.yMax);
            holes.Add(hr);
            xs.Add(hr.xMin); xs.Add(hr.xMax);
            ys.Add(hr.yMin); ys.Add(hr.yMax);
        }
        xs = xs.Distinct().OrderBy(v => v).ToList();
        ys = ys.Distinct().OrderBy(v => v).ToList();
        var sprite = image.OverrideSprite;
        var uv = sprite?.OuterUV ?? Vector4.zero;
        float uMin = uv.x, vMin = uv.y, uSpan = uv.z - uv.x, vSpan = uv.w - uv.y;
        var rect = rt.Rect;
        float outerX0 = gridX[0], outerX1 = sliced ? gridX[3] : gridX[Math.Min(1, gridX.Count - 1)];
        float outerY0 = gridY[0], outerY1 = sliced ? gridY[3] : gridY[Math.Min(1, gridY.Count - 1)];
        Color32 color = image.Color;
        var tris = new List<Triangle>();

        Vector2 Norm(float x, float y)
        {
            if (!sliced || sprite is null)
                return new Vector2(rect.width != 0 ? (x - rect.xMin) / rect.width : 0, rect.height != 0 ? (y - rect.yMin) / rect.height : 0);
            var b = sprite.Border;
            return new Vector2(Piecewise(x, gridX, b.x, b.z, sprite.Rect.width), Piecewise(y, gridY, b.y, b.w, sprite.Rect.height));
        }

        UIVertex Vert(float x, float y)
        {
            var n = Norm(x, y);
            return new UIVertex { position = new Vector3(x, y, 0), color = color, uv0 = new Vector2(uMin + n.x * uSpan, vMin + n.y * vSpan) };
        }

        for (int i = 0; i + 1 < xs.Count; i++)
        {
            for (int j = 0; j + 1 < ys.Count; j++)
            {
                float x0 = xs[i], x1 = xs[i + 1], y0 = ys[j], y1 = ys[j + 1];
                float mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
                if (mx < outerX0 || mx > outerX1 || my < outerY0 || my > outerY1) continue;
                if (holes.Any(h => mx > h.xMin && mx < h.xMax && my > h.yMin && my < h.yMax)) continue;
                UIVertex a = Vert(x0, y0), b = Vert(x1, y0), c = Vert(x0, y1), d = Vert(x1, y1);
                tris.Add(new Triangle(a, c, d));
                tris.Add(new Triangle(a, b, d));
            }
        }
        _stream.Clear();
        foreach (var t in tris) _stream.AddRange(t.vertexList);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }

    /// <summary>A point on a sliced axis as a share of the sprite: first segment onto the first border, the middle onto the inside, the last onto the second border.</summary>
    private static float Piecewise(float p, List<float> lines, float border0, float border1, float size)
    {
        if (size <= 0) return 0;
        float Seg(float a, float b, float from, float span) => b > a ? from + (p - a) / (b - a) * span : from;
        float px;
        if (p >= lines[0] && p <= lines[1]) px = Seg(lines[0], lines[1], 0, border0);
        else if (p > lines[1] && p <= lines[2]) px = Seg(lines[1], lines[2], border0, size - border0 - border1);
        else if (p > lines[2] && p <= lines[3]) px = Seg(lines[2], lines[3], size - border1, border1);
        else return 0;
        return px / size;
    }
}
