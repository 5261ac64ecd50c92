namespace Engine.UI;

/// <summary>Text drawn from a distance-field atlas: sharp at any size, with face colour, a vertex colour gradient, and outline, underlay and glow from its font material.</summary>
/// <remarks>
/// The font material is shared by every text of the font (<see cref="FontSharedMaterial"/>); <see cref="FontMaterial"/> and
/// the outline setters give this text its own copy, made once. The material's properties are the shader's uniforms:
/// "_FaceColor", "_OutlineColor", "_OutlineWidth", "_OutlineSoftness", "_OutlineTex", "_OutlineUVSpeedX", "_OutlineUVSpeedY",
/// "_UnderlayColor", "_UnderlayOffsetX", "_UnderlayOffsetY", "_UnderlayDilate", "_UnderlaySoftness", "_GlowColor",
/// "_GlowOffset", "_GlowInner", "_GlowOuter", "_GlowPower".
/// </remarks>
public class SdfText : MaskableGraphic
{
    private SdfFontAsset? _font;
    private string _text = "";
    private float _fontSize = 36;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1;
    private bool _gradientOn;
    private VertexGradient _gradient = new(Color.white);
    private SdfColorGradient? _preset;
    private Material? _shared, _instance;

    public SdfFontAsset Font { get => _font is { IsDestroyed: false } f ? f : SdfFontAsset.Default; set { _font = value; _shared = null; SetAllDirty(); } }
    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>The em size in canvas units.</summary>
    public float FontSize { get => _fontSize; set { value = Math.Max(0, value); if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public bool EnableWordWrapping { get => _wrap; set { if (_wrap == value) return; _wrap = value; SetVerticesDirty(); } }
    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>Whether each character's corners take the colours of <see cref="ColorGradient"/> (or its preset).</summary>
    public bool EnableVertexGradient { get => _gradientOn; set { if (_gradientOn == value) return; _gradientOn = value; SetVerticesDirty(); } }
    public VertexGradient ColorGradient { get => _gradient; set { _gradient = value; SetVerticesDirty(); } }
    /// <summary>A shared gradient that replaces <see cref="ColorGradient"/> while set.</summary>
    public SdfColorGradient? ColorGradientPreset { get => _preset; set { _preset = value; SetVerticesDirty(); } }

    /// <summary>The font's material as this text uses it (shared unless this text was given its own).</summary>
    public Material FontSharedMaterial
    {
        get => _shared is { IsDestroyed: false } m ? m : Font.Material;
        set { _shared = value; SetMaterialDirty(); }
    }

    /// <summary>This text's own copy of the font material, made on first use.</summary>
    public Material FontMaterial
    {
        get
        {
            if (_instance is { IsDestroyed: false } m && ReferenceEquals(_shared, m)) return m;
            var src = FontSharedMaterial;
            _instance = new Material(src) { Name = src.Name + " (Instance)" };
            _shared = _instance;
            SetMaterialDirty();
            return _instance;
        }
    }

    public Color OutlineColor
    {
        get => FontSharedMaterial.GetColor("_OutlineColor");
        set { FontMaterial.SetColor("_OutlineColor", value); SetMaterialDirty(); }
    }

    /// <summary>Outline width as a share of the atlas spread (0..1).</summary>
    public float OutlineWidth
    {
        get => FontSharedMaterial.GetFloat("_OutlineWidth");
        set { FontMaterial.SetFloat("_OutlineWidth", value); SetMaterialDirty(); }
    }

    public override Material DefaultMaterial => FontSharedMaterial;

    public override Texture MainTexture => Font.Atlas;

    /// <summary>The laid-out lines of the last mesh.</summary>
    public int LineCount { get; private set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        LineCount = 0;
        if (_text.Length == 0 || _fontSize <= 0) return;
        var font = Font;
        var rect = GetPixelAdjustedRect();
        float k = _fontSize * font.SourceFont.LineHeightRatio / SdfFontAsset.SamplingSize;
        float lineH = _fontSize * font.SourceFont.LineHeightRatio * _lineSpacing;
        var lines = Layout(font, k, rect.width);
        LineCount = lines.Count;
        float total = lines.Count * lineH;
        int v = (int)_alignment / 3, h = (int)_alignment % 3;
        float top = v == 0 ? rect.yMax : v == 1 ? rect.center.y + total / 2 : rect.yMin + total;
        var corners = _preset is not null ? _preset.Corners : _gradient;
        Color32 baseColor = Color;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            float x = h == 0 ? rect.xMin : h == 1 ? rect.center.x - width / 2 : rect.xMax - width;
            float lineTop = top - li * lineH;
            for (int i = start; i < end; i++)
            {
                int cp = CodepointAt(i, out bool pair);
                if (pair) i++;
                if (cp == '\n') continue;
                var g = font.GetGlyph(cp);
                if (g.HasBitmap)
                {
                    float x0 = x + g.OffsetX * k, y1 = lineTop - g.OffsetY * k;
                    float x1 = x0 + g.Width * k, y0 = y1 - g.Height * k;
                    var uv = g.Uv;
                    Color32 bl = baseColor, tl = baseColor, tr = baseColor, br = baseColor;
                    if (_gradientOn)
                    {
                        bl = Mul(baseColor, corners.BottomLeft); tl = Mul(baseColor, corners.TopLeft);
                        tr = Mul(baseColor, corners.TopRight); br = Mul(baseColor, corners.BottomRight);
                    }
                    int n = vh.currentVertCount;
                    vh.AddVert(new Vector3(x0, y0), bl, new Vector2(uv.xMin, uv.yMin));
                    vh.AddVert(new Vector3(x0, y1), tl, new Vector2(uv.xMin, uv.yMax));
                    vh.AddVert(new Vector3(x1, y1), tr, new Vector2(uv.xMax, uv.yMax));
                    vh.AddVert(new Vector3(x1, y0), br, new Vector2(uv.xMax, uv.yMin));
                    vh.AddTriangle(n, n + 1, n + 2);
                    vh.AddTriangle(n + 2, n + 3, n);
                }
                x += g.Advance * k;
            }
        }
    }

    private static Color32 Mul(Color32 a, Color b) => new Color(a.r / 255f * b.r, a.g / 255f * b.g, a.b / 255f * b.b, a.a / 255f * b.a);

    private int CodepointAt(int i, out bool pair)
    {
        pair = char.IsSurrogatePair(_text, i);
        return pair ? char.ConvertToUtf32(_text[i], _text[i + 1]) : _text[i];
    }

    /// <summary>Lines as (start, end, width): breaks at new lines, and when wrapping at the last space or before a wide character.</summary>
    private List<(int start, int end, float width)> Layout(SdfFontAsset font, float k, float maxWidth)
    {
        var lines = new List<(int, int, float)>();
        int lineStart = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            int cp = CodepointAt(i, out bool pair);
            int len = pair ? 2 : 1;
            if (cp == '\n') { lines.Add((lineStart, i, width)); lineStart = i + 1; width = 0; lastBreak = -1; continue; }
            float adv = font.GetGlyph(cp).Advance * k;
            bool wide = Engine.Font.IsWide(cp);
            if (_wrap && width + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (wide || lastBreak < 0) { lines.Add((lineStart, i, width)); lineStart = i; width = 0; lastBreak = -1; }
                else
                {
                    lines.Add((lineStart, lastBreak, widthAtBreak));
                    lineStart = lastBreak + 1;
                    width = MeasureRange(font, k, lineStart, i);
                    lastBreak = -1;
                }
            }
            if (cp == ' ') { lastBreak = i; widthAtBreak = width; }
            else if (wide) { lastBreak = -1; }
            width += adv;
            i += len - 1;
        }
        lines.Add((lineStart, _text.Length, width));
        return lines;
    }

    private float MeasureRange(SdfFontAsset font, float k, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(i, out bool pair);
            if (pair) i++;
            w += font.GetGlyph(cp).Advance * k;
        }
        return w;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance is not null) DestroyImmediate(_instance);
    }
}
