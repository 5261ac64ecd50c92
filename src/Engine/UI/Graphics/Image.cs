namespace Engine.UI;

/// <summary>Draws a sprite: simple, nine-sliced from the sprite's borders, tiled, or filled horizontally, vertically or radially.</summary>
public partial class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite, _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1;
    private int _fillOrigin;
    private float _ppuMultiplier = 1;

    /// <summary>The sprite drawn (nil draws a plain rectangle in the colour).</summary>
    public Sprite? Sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); } }
    /// <summary>A sprite drawn instead of `Sprite` while set.</summary>
    public Sprite? OverrideSprite { get => ActiveSprite; set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); } }
    private Sprite? ActiveSprite => _overrideSprite is not null && !_overrideSprite.IsDestroyed ? _overrideSprite : (_sprite is not null && !_sprite.IsDestroyed ? _sprite : null);

    /// <summary>Simple, sliced (nine-patch by the sprite's border), tiled or filled.</summary>
    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled).</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>Whether a sliced or tiled image draws its centre.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>How a filled image fills: horizontal, vertical or radial.</summary>
    public FillMethod Method { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    /// <summary>How much of a filled image is drawn, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set { value = Mathf.Clamp01(value); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); } }
    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Where the fill starts (by method: left/right, bottom/top, or the radial start edge).</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>Scales the sprite's pixels per unit for slicing and tiling.</summary>
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); } }

    /// <summary>Pointer hits where the sprite's alpha is below this are ignored (0: every hit counts).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Whether the sprite has a nine-patch border.</summary>
    public bool HasBorder => ActiveSprite is { } s && (s.Border.x > 0 || s.Border.y > 0 || s.Border.z > 0 || s.Border.w > 0);

    public override Texture MainTexture => ActiveSprite?.Texture ?? Material.MainTexture ?? Texture2D.WhiteTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100;
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100;
            return spritePpu / refPpu;
        }
    }

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _ppuMultiplier;

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.width / ppu, s.Rect.height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = ActiveSprite;
        var uv = s?.OuterUV ?? new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Sliced when HasBorder: GenerateSliced(vh, s!, false); break;
            case ImageType.Tiled when s is not null: GenerateTiled(vh, s); break;
            case ImageType.Filled: GenerateFilled(vh, DrawingRect(), uv); break;
            default: AddQuad(vh, DrawingRect(), uv, Color); break;
        }
    }

    /// <summary>The rectangle the sprite covers: the whole rect, or a centred part keeping the sprite's aspect.</summary>
    private Rect DrawingRect()
    {
        var r = GetPixelAdjustedRect();
        var s = ActiveSprite;
        if (!_preserveAspect || s is null || s.Rect.height <= 0 || r.height <= 0) return r;
        float spriteAspect = s.Rect.width / s.Rect.height, rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    internal static void AddQuad(VertexHelper vh, Rect r, Vector4 uv, Color color)
    {
        Color32 c = color;
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(uv.x, uv.y));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(uv.x, uv.w));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(uv.z, uv.w));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(uv.z, uv.y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Borders in canvas units, shrunk evenly when the rect is smaller than both borders together.</summary>
    private Vector4 AdjustedBorders(Sprite s, Rect r)
    {
        var b = s.Border * (1f / MultipliedPixelsPerUnit);
        float sx = b.x + b.z, sy = b.y + b.w;
        if (sx > r.width && sx > 0) { float k = r.width / sx; b.x *= k; b.z *= k; }
        if (sy > r.height && sy > 0) { float k = r.height / sy; b.y *= k; b.w *= k; }
        return b;
    }

    private void GenerateSliced(VertexHelper vh, Sprite s, bool skipCenter)
    {
        var r = GetPixelAdjustedRect();
        var b = AdjustedBorders(s, r);
        var outer = s.OuterUV; var inner = s.InnerUV;
        float[] xs = { r.xMin, r.xMin + b.x, r.xMax - b.z, r.xMax };
        float[] ys = { r.yMin, r.yMin + b.y, r.yMax - b.w, r.yMax };
        float[] us = { outer.x, inner.x, inner.z, outer.z };
        float[] vs = { outer.y, inner.y, inner.w, outer.w };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && (!_fillCenter || skipCenter)) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                AddQuad(vh, Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
            }
    }

    private void GenerateTiled(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var b = HasBorder ? AdjustedBorders(s, r) : Vector4.zero;
        if (HasBorder) GenerateSliced(vh, s, skipCenter: true);
        var inner = s.InnerUV;
        float ppu = MultipliedPixelsPerUnit;
        float tileW = (s.Rect.width - s.Border.x - s.Border.z) / ppu, tileH = (s.Rect.height - s.Border.y - s.Border.w) / ppu;
        if (!_fillCenter || tileW <= 0 || tileH <= 0) return;
        float x0 = r.xMin + b.x, x1 = r.xMax - b.z, y0 = r.yMin + b.y, y1 = r.yMax - b.w;
        // Too many tiles would flood the mesh; cap them by growing the tile.
        long count = (long)MathF.Ceiling((x1 - x0) / tileW) * (long)MathF.Ceiling((y1 - y0) / tileH);
        if (count > 16000) { float k = MathF.Sqrt(count / 16000f); tileW *= k; tileH *= k; }
        for (float y = y0; y < y1 - 1e-4f; y += tileH)
            for (float x = x0; x < x1 - 1e-4f; x += tileW)
            {
                float xe = Math.Min(x + tileW, x1), ye = Math.Min(y + tileH, y1);
                float fu = (xe - x) / tileW, fv = (ye - y) / tileH;
                var uv = new Vector4(inner.x, inner.y, inner.x + (inner.z - inner.x) * fu, inner.y + (inner.w - inner.y) * fv);
                AddQuad(vh, Rect.MinMaxRect(x, y, xe, ye), uv, Color);
            }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    /// <summary>Layout: the least width it needs (0).</summary>
    public virtual float MinWidth => 0;
    /// <summary>Layout: the sprite's width (or its border's, sliced).</summary>
    public virtual float PreferredWidth => ActiveSprite is { } s ? (_type is ImageType.Sliced or ImageType.Tiled ? (s.Border.x + s.Border.z) / MultipliedPixelsPerUnit : s.Rect.width / PixelsPerUnit) : 0;
    /// <summary>Layout: takes no extra width (-1).</summary>
    public virtual float FlexibleWidth => -1;
    /// <summary>Layout: the least height it needs (0).</summary>
    public virtual float MinHeight => 0;
    /// <summary>Layout: the sprite's height (or its border's, sliced).</summary>
    public virtual float PreferredHeight => ActiveSprite is { } s ? (_type is ImageType.Sliced or ImageType.Tiled ? (s.Border.y + s.Border.w) / MultipliedPixelsPerUnit : s.Rect.height / PixelsPerUnit) : 0;
    /// <summary>Layout: takes no extra height (-1).</summary>
    public virtual float FlexibleHeight => -1;
    /// <summary>Layout: its priority among layout sources (0).</summary>
    public virtual int LayoutPriority => 0;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (AlphaHitTestMinimumThreshold <= 0) return true;
        if (AlphaHitTestMinimumThreshold > 1) return false;
        var s = ActiveSprite;
        if (s is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = GetPixelAdjustedRect();
        float u = (local.x - r.x) / r.width, v = (local.y - r.y) / r.height;
        int px = (int)(s.Rect.x + s.Rect.width * u), py = (int)(s.Rect.y + s.Rect.height * v);
        return s.Texture.GetPixel32(px, py).a / 255f >= AlphaHitTestMinimumThreshold;
    }
}
