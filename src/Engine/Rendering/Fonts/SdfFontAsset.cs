namespace Engine;

/// <summary>One glyph of a distance-field font at the sampling size: metrics in sampling pixels (padding included) and its atlas place.</summary>
public readonly record struct SdfGlyph(int Codepoint, float Advance, float OffsetX, float OffsetY, int Width, int Height, Rect Uv)
{
    public bool HasBitmap => Width > 0 && Height > 0;
}

/// <summary>A distance-field atlas made at run time from a font: glyphs rasterised at <see cref="SamplingSize"/> become signed distances in alpha.</summary>
/// <remarks>
/// Alpha 0.5 is the glyph's edge; it falls to 0 at <see cref="Spread"/> pixels outside and rises to 1 at the same distance
/// inside, so one texture draws crisp text at any size and leaves room for outlines, underlays and glows. The font's
/// <see cref="Material"/> ("UI/SdfText") is shared by every text that uses this font.
/// </remarks>
public sealed class SdfFontAsset : Asset
{
    /// <summary>The line height in pixels glyphs are rasterised at.</summary>
    public const int SamplingSize = 64;
    /// <summary>Pixels of distance on either side of the edge the atlas holds.</summary>
    public const int Spread = 8;

    private static readonly Dictionary<Font, SdfFontAsset> s_byFont = new();
    private readonly Dictionary<int, SdfGlyph> _glyphs = new();
    private readonly GlyphAtlas _atlas;
    private Material? _material;

    private SdfFontAsset(Font font)
    {
        SourceFont = font;
        Name = font.Name + " SDF";
        _atlas = new GlyphAtlas(Name);
    }

    public Font SourceFont { get; }

    /// <summary>The distance-field asset of a font (one per font).</summary>
    public static SdfFontAsset For(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (s_byFont.TryGetValue(font, out var a) && !a.IsDestroyed) return a;
        a = new SdfFontAsset(font);
        s_byFont[font] = a;
        return a;
    }

    /// <summary>The default font's distance-field asset.</summary>
    public static SdfFontAsset Default => For(Font.Default);

    /// <summary>The atlas page (made with the first glyph).</summary>
    public Texture2D Atlas
    {
        get
        {
            if (_atlas.Pages.Count == 0) GetGlyph('.');
            return _atlas.Pages.Count > 0 ? _atlas.Pages[^1] : Texture2D.WhiteTexture;
        }
    }

    /// <summary>The shared material: "UI/SdfText" over the atlas.</summary>
    public Material Material
    {
        get
        {
            if (_material is { IsDestroyed: false } m) return m;
            m = new Material(Shader.Find("UI/SdfText")!) { Name = Name + " Material" };
            m.SetColor("_FaceColor", Color.white);
            m.SetColor("_OutlineColor", Color.black);
            m.SetFloat("_GradientScale", Spread);
            m.MainTexture = Atlas;
            _material = m;
            return m;
        }
    }

    /// <summary>The glyph of a codepoint, made now when new.</summary>
    public SdfGlyph GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        var (cov, w, h, ox, oy, adv) = SourceFont.Rasterize(codepoint, SamplingSize);
        if (cov is null) { g = new SdfGlyph(codepoint, adv, ox, oy, 0, 0, default); _glyphs[codepoint] = g; return g; }
        var field = DistanceField(cov, w, h, Spread, out int fw, out int fh);
        var (page, uv) = _atlas.Add(field, fw, fh);
        if (_material is { IsDestroyed: false } m && !ReferenceEquals(m.MainTexture, page)) m.MainTexture = page;
        g = new SdfGlyph(codepoint, adv, ox - Spread, oy - Spread, fw, fh, uv);
        _glyphs[codepoint] = g;
        return g;
    }

    /// <summary>Signed distances from a coverage bitmap, padded by the spread on every side: 0.5 + distance / (2 x spread), clamped.</summary>
    internal static byte[] DistanceField(byte[] coverage, int w, int h, int spread, out int fw, out int fh)
    {
        fw = w + 2 * spread;
        fh = h + 2 * spread;
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && coverage[y * w + x] >= 128;
        var field = new byte[fw * fh];
        int r2max = spread * spread;
        for (int y = 0; y < fh; y++)
        {
            for (int x = 0; x < fw; x++)
            {
                int sx = x - spread, sy = y - spread;
                bool inside = Inside(sx, sy);
                int best = r2max + 1;
                for (int dy = -spread; dy <= spread; dy++)
                {
                    int dy2 = dy * dy;
                    if (dy2 >= best) continue;
                    for (int dx = -spread; dx <= spread; dx++)
                    {
                        int d2 = dx * dx + dy2;
                        if (d2 >= best) continue;
                        if (Inside(sx + dx, sy + dy) != inside) best = d2;
                    }
                }
                float d = best > r2max ? spread : MathF.Sqrt(best) - 0.5f;
                float signed = inside ? d : -d;
                // A pixel the edge runs through knows the crossing from its coverage.
                if (sx >= 0 && sy >= 0 && sx < w && sy < h)
                {
                    int c = coverage[sy * w + sx];
                    if (c > 8 && c < 247) signed = c / 255f - 0.5f;
                }
                field[y * fw + x] = (byte)Math.Clamp((int)MathF.Round((0.5f + signed / (2f * spread)) * 255f), 0, 255);
            }
        }
        return field;
    }

    protected override void OnDestroyed()
    {
        foreach (var p in _atlas.Pages) DestroyImmediate(p);
        if (_material is not null) DestroyImmediate(_material);
        s_byFont.Remove(SourceFont);
    }
}
