using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>One link of an inline text: its vertex range in the output text, its name and its boxes in the text's local space.</summary>
public class HrefInfo
{
    public int startIndex;
    public int endIndex;
    public string name = "";
    public readonly List<Rect> boxes = new();
}

/// <summary>The markup both inline text components read: sprite tags and links, and what they turn into.</summary>
internal static class InlineMarkup
{
    public static readonly Regex SpriteTag = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline);
    public static readonly Regex Href = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);

    /// <summary>The text with every link turned into blue text, and the links' vertex ranges (four vertices per output character).</summary>
    public static string BuildOutput(string text, StringBuilder builder, List<HrefInfo> hrefs)
    {
        builder.Clear();
        hrefs.Clear();
        int at = 0;
        foreach (Match m in Href.Matches(text))
        {
            builder.Append(text, at, m.Index - at);
            builder.Append("<color=blue>");
            var label = m.Groups[2].Value;
            hrefs.Add(new HrefInfo
            {
                startIndex = builder.Length * 4,
                endIndex = (builder.Length + label.Length) * 4 - 1,
                name = m.Groups[1].Value,
            });
            builder.Append(label);
            builder.Append("</color>");
            at = m.Index + m.Length;
        }
        builder.Append(text, at, text.Length - at);
        return builder.ToString();
    }

    /// <summary>A sprite belongs to a tag when its name is the tag's name, or the tag's name, "_" and a frame number ("smile_0").</summary>
    public static bool IsFrameOf(string spriteName, string tagName)
    {
        if (spriteName == tagName) return true;
        if (spriteName.Length <= tagName.Length + 1 || !spriteName.StartsWith(tagName, StringComparison.Ordinal) || spriteName[tagName.Length] != '_') return false;
        for (int i = tagName.Length + 1; i < spriteName.Length; i++) if (!char.IsAsciiDigit(spriteName[i])) return false;
        return true;
    }

    /// <summary>The frames of every recognised sprite tag of the output text, in text order; a tag matching no sprite is left out.</summary>
    public static List<SpriteTagInfor[]> ParseTags(string output, SpriteAsset? asset, int fontSize, string owner)
    {
        var tags = new List<SpriteTagInfor[]>();
        if (asset is null) return tags;
        foreach (Match m in SpriteTag.Matches(output))
        {
            var name = m.Groups[1].Value;
            if (!TryNumber(m.Groups[2].Value, fontSize, out var size) || !TryNumber(m.Groups[3].Value, 1, out var width))
            {
                EngineLog.Warning("{0}: sprite tag {1} has a size it cannot read; drawn as text", owner, m.Value);
                continue;
            }
            var frames = new List<SpriteTagInfor>();
            foreach (var info in asset.SpriteInfoList)
                if (IsFrameOf(info.Name, name))
                    frames.Add(new SpriteTagInfor { name = info.Name, index = m.Index, size = new Vector2(size * width, size), Length = m.Length });
            if (frames.Count > 0) tags.Add(frames.ToArray());
        }
        return tags;
    }

    /// <summary>A decimal number; with a "%" suffix, that share of <paramref name="whole"/> (sizes: of the font size).</summary>
    private static bool TryNumber(string s, float whole, out float value)
    {
        bool percent = s.EndsWith('%');
        if (percent) s = s[..^1];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || float.IsNaN(value) || float.IsInfinity(value)) return false;
        if (percent) value = value / 100 * whole;
        return true;
    }

    /// <summary>The quad of one frame, its bottom-left corner at <paramref name="bottomLeft"/>, with the sprite's texture coordinates.</summary>
    public static InlineSpriteInfor Quad(SpriteTagInfor frame, Vector3 bottomLeft, float offsetY, SpriteAsset asset)
    {
        var p = bottomLeft;
        float w = frame.size.x, h = frame.size.y;
        var q = new InlineSpriteInfor { textpos = p };
        var up = new Vector3(0, offsetY, 0);
        q.vertices[0] = p + up;
        q.vertices[1] = p + new Vector3(w, h, 0) + up;
        q.vertices[2] = p + new Vector3(w, 0, 0) + up;
        q.vertices[3] = p + new Vector3(0, h, 0) + up;
        var info = asset.SpriteInfoList.FirstOrDefault(s => s.Name == frame.name) ?? asset.SpriteInfoList.FirstOrDefault();
        var r = info?.Rect ?? default;
        float W = asset.TextureSource?.Width ?? 1, H = asset.TextureSource?.Height ?? 1;
        q.uv[0] = new Vector2(r.x / W, r.y / H);
        q.uv[1] = new Vector2((r.x + r.width) / W, (r.y + r.height) / H);
        q.uv[2] = new Vector2((r.x + r.width) / W, r.y / H);
        q.uv[3] = new Vector2(r.x / W, (r.y + r.height) / H);
        return q;
    }

    /// <summary>The link boxes over the laid-out vertices: a new box where the link's text wraps back to the left.</summary>
    public static void BuildBoxes(List<HrefInfo> hrefs, IReadOnlyList<UIVertex> verts)
    {
        foreach (var h in hrefs)
        {
            h.boxes.Clear();
            if (h.startIndex >= verts.Count) continue;
            var first = verts[h.startIndex].position;
            var box = new Rect(first.x, first.y, 0, 0);
            for (int i = h.startIndex; i < h.endIndex && i < verts.Count; i++)
            {
                var p = verts[i].position;
                if (p.x < box.xMin)
                {
                    h.boxes.Add(box);
                    box = new Rect(p.x, p.y, 0, 0);
                }
                else box = Encapsulate(box, p);
            }
            h.boxes.Add(box);
        }
    }

    private static Rect Encapsulate(Rect r, Vector3 p) =>
        Rect.MinMaxRect(MathF.Min(r.xMin, p.x), MathF.Min(r.yMin, p.y), MathF.Max(r.xMax, p.x), MathF.Max(r.yMax, p.y));

    /// <summary>The name of the first link with a box holding the point; none when the point misses every link.</summary>
    public static string? LinkAt(List<HrefInfo> hrefs, Vector2 local)
    {
        foreach (var h in hrefs)
            foreach (var b in h.boxes)
                if (b.Contains(local)) return h.name;
        return null;
    }

    /// <summary>Draws the quads on a sprite graphic: one mesh, two triangles a quad, the sheet as texture.</summary>
    public static void Draw(SpriteGraphic graphic, CanvasRenderer renderer, IReadOnlyList<InlineSpriteInfor> quads)
    {
        var mesh = new Mesh();
        for (int n = 0; n < quads.Count; n++)
        {
            var q = quads[n];
            mesh.Vertices.AddRange(q.vertices);
            mesh.UV.AddRange(q.uv);
            int b = 4 * n;
            q.triangles[0] = b; q.triangles[1] = b + 1; q.triangles[2] = b + 2;
            q.triangles[3] = b + 1; q.triangles[4] = b; q.triangles[5] = b + 3;
            mesh.Triangles.AddRange(q.triangles);
        }
        renderer.SetMesh(mesh);
        graphic.UpdateMaterial();
    }

    /// <summary>Lays out the output text four vertices a character, hides the placeholders of the given tag indexes, adds the quads to
    /// the mesh and reads the mesh's vertices back into <paramref name="filled"/>.</summary>
    public static void LayOut(Text text, string output, IEnumerable<int> placeholders, VertexHelper vh, List<UIVertex> laidOut, List<UIVertex> filled, UIVertex[] quad)
    {
        var r = text.RectTransform.Rect;
        var gen = text.CachedTextGenerator;
        gen.VerticesPerCharacter = true;
        gen.Populate(output, text.GetGenerationSettings(r.size));
        laidOut.Clear();
        laidOut.AddRange(gen.Verts);
        foreach (int index in placeholders)
            for (int k = 4 * index; k < 4 * index + 4 && k < laidOut.Count; k++)
            {
                var v = laidOut[k];
                v.uv0 = Vector2.zero;
                laidOut[k] = v;
            }
        FillQuads(vh, laidOut, RoundingOffset(text, r), quad);
        filled.Clear();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            var v = default(UIVertex);
            vh.PopulateUIVertex(ref v, i);
            filled.Add(v);
        }
    }

    /// <summary>Adds the generated quads to the mesh in the generator's corner order, shifted onto the pixel grid.</summary>
    public static void FillQuads(VertexHelper vh, IReadOnlyList<UIVertex> verts, Vector2 roundingOffset, UIVertex[] quad)
    {
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                if (roundingOffset != Vector2.zero) v.position += (Vector3)roundingOffset;
                quad[k] = v;
            }
            vh.AddUIVertexQuad(quad);
        }
    }

    /// <summary>The shift that puts the text's reference corner (as its alignment names it) on the pixel grid.</summary>
    public static Vector2 RoundingOffset(Text text, Rect r)
    {
        int a = (int)text.Alignment;
        float px = a % 3 * 0.5f;
        bool bottom = a / 3 == 2;
        var point = new Vector2(px == 1 ? r.xMax : r.xMin, bottom ? r.yMin : r.yMax);
        return text.PixelAdjustPoint(point) - point;
    }
}
