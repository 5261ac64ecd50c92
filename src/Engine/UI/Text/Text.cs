namespace Engine.UI;

/// <summary>Draws a string: font, size, style, colour, alignment, wrapping, line spacing and rich-text tags; reports preferred sizes to layout.</summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private Font? _font;
    private string _text = "";
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1;
    private bool _richText = true;
    private TextAnchor _alignment;
    private HorizontalWrapMode _hOverflow;
    private VerticalWrapMode _vOverflow;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private TextGenerator? _gen, _layoutGen;

    /// <summary>The font (the system's Chinese face when none is set).</summary>
    public Font Font { get => _font is not null && !_font.IsDestroyed ? _font : Font.Default; set { if (ReferenceEquals(_font, value)) return; _font = value; SetAllDirty(); } }
    /// <summary>The text shown; with rich text on, the b, i, color, size and quad tags apply.</summary>
    public string text { get => _text; set => SetText(value); }

    private void SetText(string? value)
    {
        value ??= "";
        if (_text == value) return;
        _text = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>The font size in canvas units (an em).</summary>
    public int FontSize { get => _fontSize; set { value = Math.Max(0, value); if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Normal, bold, italic or both.</summary>
    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>The line height as a multiple of the font's.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Whether markup tags in the text apply.</summary>
    public bool SupportRichText { get => _richText; set { if (_richText == value) return; _richText = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Where the lines sit in the rect (upper left ... lower right).</summary>
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    /// <summary>Wrap at the rect's width, or run past it.</summary>
    public HorizontalWrapMode HorizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Cut lines below the rect, or run past it.</summary>
    public VerticalWrapMode VerticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Shrinks (or grows) the font between the min and max sizes so the text fits.</summary>
    public bool ResizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>The smallest size best fit may use.</summary>
    public int ResizeTextMinSize { get => _minSize; set { _minSize = value; SetVerticesDirty(); } }
    /// <summary>The largest size best fit may use.</summary>
    public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetVerticesDirty(); } }

    private Font? _listened;

    /// <summary>While true the font's texture-rebuilt notification is ignored (a text that is filling its own mesh sets it).</summary>
    protected bool DisableFontTextureRebuiltCallback { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen(Font);
    }

    protected override void OnDisable()
    {
        Listen(null);
        base.OnDisable();
    }

    private void Listen(Font? font)
    {
        if (ReferenceEquals(_listened, font)) return;
        if (_listened is not null) _listened.TextureRebuilt -= OnFontTextureRebuilt;
        _listened = font;
        if (font is not null) font.TextureRebuilt += OnFontTextureRebuilt;
    }

    /// <summary>The font's atlas changed: lay the text out again, unless the notification is suppressed.</summary>
    protected virtual void OnFontTextureRebuilt(Font font)
    {
        if (DisableFontTextureRebuiltCallback || IsDestroyed) return;
        CachedTextGenerator.Invalidate();
        SetVerticesDirty();
    }

    /// <summary>The generator holding the drawn layout (quads, characters, lines).</summary>
    public TextGenerator CachedTextGenerator => _gen ??= new TextGenerator();
    /// <summary>The generator that measures the text for layout.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGen ??= new TextGenerator();

    /// <summary>Screen pixels per canvas unit of the canvas above.</summary>
    public float PixelsPerUnit => Canvas is { } c ? (c.RenderMode == RenderMode.WorldSpace ? 1 : c.ScaleFactor) : 1;

    public override Texture MainTexture => CachedTextGenerator.Texture ?? (Font.AtlasPages.Count > 0 ? Font.AtlasPages[0] : Texture2D.WhiteTexture);

    /// <summary>The settings the text is laid out with inside `extents`.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        Color = Color,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        TextAnchor = _alignment,
        HorizontalOverflow = _hOverflow,
        VerticalOverflow = _vOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
        ScaleFactor = PixelsPerUnit,
        ResizeTextForBestFit = _bestFit,
        ResizeTextMinSize = _minSize,
        ResizeTextMaxSize = _maxSize,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Listen(Font);
        var r = RectTransform.Rect;
        var gen = CachedTextGenerator;
        DisableFontTextureRebuiltCallback = true;
        try { gen.Populate(_text, GetGenerationSettings(r.size)); }
        finally { DisableFontTextureRebuiltCallback = false; }
        var verts = gen.Verts;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            int s = vh.currentVertCount;
            vh.AddVert(verts[i + 3]); vh.AddVert(verts[i]); vh.AddVert(verts[i + 1]); vh.AddVert(verts[i + 2]);
            vh.AddTriangle(s, s + 1, s + 2);
            vh.AddTriangle(s + 2, s + 3, s);
        }
    }

    protected override void UpdateGeometry()
    {
        base.UpdateGeometry();
        CanvasRenderer.SetMaterial(MaterialForRendering, MainTexture);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    /// <summary>Layout: the least width it needs (0).</summary>
    public virtual float MinWidth => 0;
    /// <summary>Layout: the width of the text on one line.</summary>
    public virtual float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.zero));
    /// <summary>Layout: takes no extra width (-1).</summary>
    public virtual float FlexibleWidth => -1;
    /// <summary>Layout: the least height it needs (0).</summary>
    public virtual float MinHeight => 0;
    /// <summary>Layout: the height of the text wrapped at the rect's width.</summary>
    public virtual float PreferredHeight => CachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(RectTransform.Rect.width, 0)));
    /// <summary>Layout: takes no extra height (-1).</summary>
    public virtual float FlexibleHeight => -1;
    /// <summary>Layout: its priority among layout sources (0).</summary>
    public virtual int LayoutPriority => 0;
}
