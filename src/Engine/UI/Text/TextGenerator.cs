/*
 * Turns a string and its settings into positioned glyph quads, caret positions and line records,
 * and also measures text for layout queries. Populate optionally searches for a best-fit font
 * size, then runs Layout with emit on; the preferred-size methods run the same Layout with emit
 * off, which stops once ContentSize is known. Layout parses the text into styled characters,
 * computes advances, breaks lines, measures them, and finally places characters through EmitChar
 * and AddQuad. The passes share one set of lists and buffers, so a measurement wipes the drawn
 * result; Text therefore keeps one generator for drawing and another for measuring.
 */
namespace Engine.UI;

/// <summary>Lays text out in a rectangle: rich-text runs, wrapping (at spaces and around Chinese characters), alignment, line spacing; gives glyph quads, caret positions and lines.</summary>
/// <remarks>
/// Glyphs are baked at the pixel size they are drawn at (font size x line-height ratio x scale factor), and metrics
/// come back to canvas units by the same ratio, so layout is the same on both hosts.
/// Quads are four vertices each: top-left, top-right, bottom-right, bottom-left.
/// </remarks>
public sealed class TextGenerator
{
    private readonly List<StyledChar> _chars = new();
    private readonly List<UIVertex> _verts = new();
    private readonly List<UICharInfo> _charInfos = new();
    private readonly List<UILineInfo> _lines = new();
    /// <summary>
    /// Runs parallel to _chars, in canvas units. It only grows, so entries past the current
    /// character count are left over from longer texts.
    /// </summary>
    private float[] _adv = new float[64];
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private bool _valid;
    private static bool s_pageWarned;

    /// <summary>
    /// These are live views of the working lists: the next layout or uncached measurement clears
    /// them, so read them before calling again.
    /// </summary>
    public IReadOnlyList<UIVertex> Verts => _verts;
    public IReadOnlyList<UICharInfo> Characters => _charInfos;
    public IReadOnlyList<UILineInfo> Lines => _lines;
    public int LineCount => _lines.Count;
    /// <summary>
    /// After an emitting layout this is one more than the parsed characters, because a closing
    /// entry marks the caret position after the last one.
    /// </summary>
    public int CharacterCount => _charInfos.Count;
    /// <summary>Characters whose quads were kept (lines cut by the rectangle's height are not).</summary>
    public int CharacterCountVisible { get; private set; }
    /// <summary>The atlas page the quads sample.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>The font size used (differs from the settings with best fit).</summary>
    public int FontSizeUsed { get; private set; }
    /// <summary>The width of the widest laid-out line and the height of all lines.</summary>
    public Vector2 ContentSize { get; private set; }

    public void Invalidate()
    {
        // Clearing the two measurements as well matters because their keys hold only text and
        // settings, which do not change when the font's atlas is rebuilt.
        _valid = false;
        _preferredWidth.Clear();
        _preferredHeight.Clear();
    }

    /// <summary>Gives exactly four vertices for every character of the string, rich-text markup included, so vertex 4 × i
    /// belongs to character i: markup, spaces, line breaks and cut lines get empty quads at the pen position, a quad
    /// tag's placeholder stands at the tag's first character, and bold draws one quad.</summary>
    public bool VerticesPerCharacter
    {
        get => _perCharacter;
        // The flag is not part of the settings comparison, so the cached layout has to be dropped
        // here or Populate would return quads in the old arrangement.
        set { if (_perCharacter == value) return; _perCharacter = value; _valid = false; }
    }

    private bool _perCharacter;
    /// <summary>
    /// Scratch buffers for per-character mode, indexed by position in the source string: the first
    /// vertex of the character's quad (-1 for none), its pen position, and whether the parser
    /// produced an entry for it.
    /// </summary>
    private int[] _sourceQuad = [];
    private Vector2[] _sourcePen = [];
    private bool[] _seen = [];
    private UIVertex[] _drawn = [];

    /// <summary>Lays out the text unless it and the settings equal the last call's.</summary>
    public bool PopulateWithErrors(string text, TextGenerationSettings s) { Populate(text, s); return true; }

    public void Populate(string? text, TextGenerationSettings s)
    {
        text ??= "";
        if (_valid && text == _lastText && SameSettings(s, _lastSettings)) return;
        _lastText = text; _lastSettings = s; _valid = true;
        int size = s.FontSize;
        if (s.ResizeTextForBestFit && s.GenerationExtents.x > 0 && s.GenerationExtents.y > 0)
        {
            // Limits are forced to at least 1 and to a non-inverted range. The result starts at
            // the minimum, which is therefore used even when no size fits.
            int lo = Math.Max(1, s.ResizeTextMinSize), hi = Math.Max(lo, s.ResizeTextMaxSize), best = lo;
            // Binary search that takes larger sizes to need more room. With limits 10 and 40 it
            // tries 25; if that fits it tries 33, otherwise 17, and keeps the largest size that
            // passed.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var probe = s; probe.FontSize = mid; probe.VerticalOverflow = VerticalWrapMode.Overflow;
                Layout(text, probe, emit: false);
                // When wrapping, only the height is tested, since the width has already decided
                // the line breaks. The 0.01 absorbs float rounding.
                bool fits = ContentSize.y <= s.GenerationExtents.y + 0.01f && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || ContentSize.x <= s.GenerationExtents.x + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            size = best;
        }
        var final = s; final.FontSize = size;
        FontSizeUsed = size;
        Layout(text, final, emit: true);
    }

    /// <summary>The width of the text laid out without wrapping.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings s)
    {
        // Overflow and best fit are overridden before the cache lookup, so callers differing only
        // in those settings share the stored result.
        s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.ResizeTextForBestFit = false;
        text ??= "";
        if (_preferredWidth.Matches(text, s)) return _preferredWidth.Value;
        Layout(text, s, emit: false);
        // Layout has just emptied the drawn quads and lines, so the next Populate must run again
        // even for unchanged text. A cache hit above returns early and leaves the drawn layout
        // intact.
        _valid = false;
        _preferredWidth.Store(text, s, ContentSize.x);
        return ContentSize.x;
    }

    /// <summary>The height of the text wrapped at the settings' width, all lines kept.</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings s)
    {
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.ResizeTextForBestFit = false;
        text ??= "";
        if (_preferredHeight.Matches(text, s)) return _preferredHeight.Value;
        Layout(text, s, emit: false);
        _valid = false;
        _preferredHeight.Store(text, s, ContentSize.y);
        return ContentSize.y;
    }

    /// <summary>The last measurement of one kind, kept while the text and settings stay the same (layout asks often).</summary>
    private struct Measurement
    {
        private string? _text;
        private TextGenerationSettings _settings;
        public float Value;

        /// <summary>
        /// A null text marks an empty slot; it cannot collide with a real key because callers turn
        /// null into an empty string first.
        /// </summary>
        public readonly bool Matches(string text, in TextGenerationSettings s) =>
            _text is not null && text == _text && SameSettings(s, _settings);

        public void Store(string text, in TextGenerationSettings s, float value) { _text = text; _settings = s; Value = value; }

        public void Clear() => _text = null;
    }

    private Measurement _preferredWidth, _preferredHeight;

    /// <summary>
    /// A setting that affects layout must be compared here, or changing it would return stale quads
    /// and measurements. Floats are compared exactly, so a tiny change in extents causes a new
    /// layout.
    /// </summary>
    private static bool SameSettings(in TextGenerationSettings a, in TextGenerationSettings b) =>
        ReferenceEquals(a.Font, b.Font) && a.FontSize == b.FontSize && a.FontStyle == b.FontStyle && a.Color == b.Color && a.LineSpacing == b.LineSpacing
        && a.RichText == b.RichText && a.TextAnchor == b.TextAnchor && a.HorizontalOverflow == b.HorizontalOverflow && a.VerticalOverflow == b.VerticalOverflow
        && a.GenerationExtents == b.GenerationExtents && a.Pivot == b.Pivot && a.ScaleFactor == b.ScaleFactor && a.ResizeTextForBestFit == b.ResizeTextForBestFit
        && a.ResizeTextMinSize == b.ResizeTextMinSize && a.ResizeTextMaxSize == b.ResizeTextMaxSize;

    /// <summary>
    /// These characters never trigger a wrap themselves, and they are left out of a line's width
    /// when they end it.
    /// </summary>
    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == '\u3000';

    private void Layout(string text, in TextGenerationSettings s, bool emit)
    {
        var font = s.Font ?? Font.Default;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        float lineSpacing = s.LineSpacing == 0 ? 1 : s.LineSpacing;
        RichTextParser.Parse(text, s.RichText, Math.Max(1, s.FontSize), s.FontStyle, _chars);
        int n = _chars.Count;
        if (_adv.Length < n) _adv = new float[Math.Max(n, _adv.Length * 2)];
        _verts.Clear(); _charInfos.Clear(); _lines.Clear();
        CharacterCountVisible = 0;
        Texture = null;

        // Advances in canvas units.
        for (int i = 0; i < n; i++)
        {
            var c = _chars[i];
            // These entries stay in the list with zero advance, so indices still match _chars
            // while the pen does not move.
            if (c.IsTrail || c.Codepoint == '\n' || c.Codepoint == '\r') { _adv[i] = 0; continue; }
            if (c.IsQuad) { _adv[i] = c.QuadWidth; continue; }
            var (px, u) = PixelSize(font, c.Size, scale);
            var g = font.GetGlyph(c.Codepoint, px);
            // Bold is drawn as two copies side by side, so the advance grows by the same offset to
            // keep the next glyph clear.
            _adv[i] = g.Advance * u + (c.Bold ? BoldOffset(px) * u : 0);
        }

        // Break into lines: at newlines, and when wrapping, after spaces and around wide characters.
        float width = s.GenerationExtents.x;
        // A zero or negative width means no wrapping, which lets a caller pass zero extents to
        // measure unwrapped text.
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        // The first line always exists, so empty text still yields one line with a height and a
        // caret.
        var lineStarts = new List<int> { 0 };
        float x = 0;
        // breakAt is the index that would start the next line if a wrap is needed; -1 means no
        // opportunity yet on this line.
        int lineStart = 0, breakAt = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = _chars[i].Codepoint;
            if (cp == '\n') { lineStarts.Add(i + 1); lineStart = i + 1; x = 0; breakAt = -1; continue; }
            bool wide = !_chars[i].IsQuad && Font.IsWide(cp);
            if (wide && i > lineStart) breakAt = i;
            // Spaces may hang past the edge, and requiring i > lineStart leaves at least one
            // character on a line, however narrow the rectangle.
            if (wrap && !IsSpace(cp) && i > lineStart && x + _adv[i] > width + 0.01f)
            {
                // Without an opportunity the word is split at the current character. Example:
                // width 50, advances of 10, "abc defg": at 'e' x is 50 and breakAt is 4, so the
                // new line starts at 'd'.
                int b = breakAt > lineStart ? breakAt : i;
                lineStarts.Add(b);
                lineStart = b;
                breakAt = -1;
                x = 0;
                // Characters between the break and the current one move to the new line, so their
                // advances are summed again; in the example x restarts at 10 for 'd'.
                for (int k = b; k < i; k++) x += _adv[k];
            }
            x += _adv[i];
            if (IsSpace(cp) || wide) breakAt = i + 1;
        }

        // Line metrics.
        int lineCount = lineStarts.Count;
        var lineH = new float[lineCount];
        var lineAsc = new float[lineCount];
        var lineW = new float[lineCount];
        for (int l = 0; l < lineCount; l++)
        {
            int a = lineStarts[l], b = l + 1 < lineCount ? lineStarts[l + 1] : n;
            float h = 0, asc = 0, w = 0, wNoTrail = 0;
            for (int i = a; i < b; i++)
            {
                var c = _chars[i];
                if (c.Codepoint == '\n') continue;
                float lh = c.Size * font.LineHeightRatio;
                if (c.IsQuad) lh = Math.Max(lh, c.QuadHeight);
                h = Math.Max(h, lh);
                asc = Math.Max(asc, c.IsQuad ? c.QuadHeight : AscentUnits(font, c.Size, scale));
                w += _adv[i];
                // Width is recorded only up to the last non-space, so trailing spaces do not shift
                // centred or right-aligned lines: "abc " with advances of 10 gives 30, not 40.
                if (!IsSpace(c.Codepoint)) wNoTrail = w;
            }
            // A line without measurable characters, such as a blank one, takes its height from the
            // settings' font size.
            if (h == 0) { h = s.FontSize * font.LineHeightRatio; asc = AscentUnits(font, s.FontSize, scale); }
            lineH[l] = h; lineAsc[l] = asc; lineW[l] = wNoTrail;
        }

        // Which lines fit, and the block's size.
        float height = s.GenerationExtents.y;
        int kept = lineCount;
        float top = 0, blockH = 0, maxW = 0;
        var lineTop = new float[lineCount];
        for (int l = 0; l < lineCount; l++)
        {
            lineTop[l] = top;
            float bottom = top + lineH[l];
            // The first line that passes the bottom edge is cut along with the lines after it.
            // Measuring skips this test, so preferred height and best fit see the full text.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && height > 0 && bottom > height + 0.01f && emit) { kept = l; break; }
            // Spacing applies between lines, not after the last: two lines of height 20 at spacing
            // 1.5 start at 0 and 30 and give a block of 50.
            blockH = bottom;
            maxW = Math.Max(maxW, lineW[l]);
            top += lineH[l] * lineSpacing;
        }
        if (!emit) { kept = lineCount; }
        ContentSize = new Vector2(maxW, blockH);
        if (!emit) return;

        int[]? sourceQuad = null;
        Vector2[]? sourcePen = null;
        if (_perCharacter)
        {
            // The three buffers are replaced together so their lengths stay equal; ones longer
            // than the text are reused, which is why only the first text.Length entries are reset.
            if (_sourceQuad.Length < text.Length)
            {
                _sourceQuad = new int[Math.Max(text.Length, _sourceQuad.Length * 2)];
                _sourcePen = new Vector2[_sourceQuad.Length];
                _seen = new bool[_sourceQuad.Length];
            }
            sourceQuad = _sourceQuad;
            sourcePen = _sourcePen;
            Array.Fill(sourceQuad, -1, 0, text.Length);
        }

        // Place lines in the rectangle (local space, relative to the pivot).
        float ax = (int)s.TextAnchor % 3 * 0.5f, ay = (int)s.TextAnchor / 3 * 0.5f;
        float rectW = s.GenerationExtents.x, rectH = s.GenerationExtents.y;
        // Local y points up with the origin at the pivot: a 200 by 100 rectangle with pivot (0.5,
        // 0.5) has left -100 and top 50.
        float left = -s.Pivot.x * rectW, rectTop = (1 - s.Pivot.y) * rectH;
        // Spare height is shared out by the anchor row (0, 0.5 or 1). Text taller than the
        // rectangle makes it negative, so middle-anchored text spills over both edges.
        float offY = (rectH - blockH) * ay;
        for (int l = 0; l < lineCount; l++)
        {
            int a = lineStarts[l], b = l + 1 < lineCount ? lineStarts[l + 1] : n;
            float lt = rectTop - offY - lineTop[l];
            bool visible = l < kept;
            float penX = Snap(left + (rectW - lineW[l]) * ax, scale);
            float baseline = Snap(lt - lineAsc[l], scale);
            // Lines and caret entries are recorded for cut lines too; only the quads depend on
            // visible. StartCharIdx counts parsed characters, not positions in the source string.
            _lines.Add(new UILineInfo { StartCharIdx = a, Height = lineH[l], TopY = lt });
            for (int i = a; i < b; i++)
            {
                var c = _chars[i];
                _charInfos.Add(new UICharInfo { CursorPos = new Vector2(penX, lt), CharWidth = _adv[i] });
                int before = _verts.Count;
                if (visible && !c.IsTrail && c.Codepoint != '\n' && c.Codepoint != '\r')
                {
                    if (EmitChar(font, c, penX, baseline, scale, s.Color)) CharacterCountVisible++;
                }
                if (sourceQuad is not null && c.SourceIndex < sourceQuad.Length)
                {
                    sourcePen![c.SourceIndex] = new Vector2(penX, baseline);
                    // Only the first new quad is remembered. Bold adds a second one, which
                    // per-character mode leaves out to hold to four vertices.
                    if (_verts.Count > before) sourceQuad[c.SourceIndex] = before;
                }
                penX += _adv[i];
            }
            if (l == lineCount - 1)
            {
                _charInfos.Add(new UICharInfo { CursorPos = new Vector2(penX, lt), CharWidth = 0 });
                // Must run before ReorderPerCharacter, which places empty quads at these pens.
                if (sourcePen is not null) FillMarkupPens(text, sourcePen, new Vector2(penX, baseline));
            }
        }
        if (sourceQuad is not null) ReorderPerCharacter(text.Length, sourceQuad, sourcePen!);
        if (n == 0 && _charInfos.Count == 0) _charInfos.Add(new UICharInfo { CursorPos = new Vector2(Snap(left + rectW * ax, scale), rectTop - offY), CharWidth = 0 });
    }

    /// <summary>Markup characters take the pen position of the next drawn character (the end of the text after the last).</summary>
    private void FillMarkupPens(string text, Vector2[] pens, Vector2 end)
    {
        var seen = _seen;
        Array.Clear(seen, 0, text.Length);
        foreach (var c in _chars) if (c.SourceIndex < text.Length) seen[c.SourceIndex] = true;
        var next = end;
        // Walking backwards lets each gap copy the pen to its right: in "<b>A</b>" indices 0 to 2
        // take the pen of 'A' at 3, and 4 to 7 take the end.
        for (int i = text.Length - 1; i >= 0; i--)
        {
            if (seen[i]) next = pens[i];
            else pens[i] = next;
        }
    }

    /// <summary>Rebuilds the vertex list in source order, four per character, with empty quads where nothing is drawn.</summary>
    private void ReorderPerCharacter(int length, int[] sourceQuad, Vector2[] pens)
    {
        if (_drawn.Length < _verts.Count) _drawn = new UIVertex[Math.Max(_verts.Count, _drawn.Length * 2)];
        var drawn = _drawn;
        // The quads are copied out first because the same list is cleared and refilled in source
        // order.
        _verts.CopyTo(drawn);
        _verts.Clear();
        for (int i = 0; i < length; i++)
        {
            int q = sourceQuad[i];
            if (q >= 0)
            {
                for (int k = 0; k < 4; k++) _verts.Add(drawn[q + k]);
                continue;
            }
            var p = new Vector3(pens[i].x, pens[i].y);
            // All four corners share one point and zero alpha, so the quad keeps its place in the
            // count but covers no area.
            var empty = new UIVertex { position = p, color = new Color32(0, 0, 0, 0) };
            for (int k = 0; k < 4; k++) _verts.Add(empty);
        }
    }

    /// <summary>
    /// Rounds to a whole pixel, then returns to canvas units: at scale 2, 10.3 becomes 21 pixels,
    /// or 10.5 units.
    /// </summary>
    private static float Snap(float v, float scale) => MathF.Round(v * scale) / scale;

    /// <summary>
    /// Whole-number division, in pixels: sizes up to 47 give 1 and 48 gives 2.
    /// </summary>
    private static float BoldOffset(int px) => Math.Max(1, px / 24);

    /// <summary>
    /// The unit ratio is taken from the final pixel size, so rounding or clamping alters glyph
    /// resolution but not layout size. Size 20, ratio 1.2 and scale 1.5 give 36 pixels at 24/36
    /// units each, if the clamp leaves 36 alone.
    /// </summary>
    private static (int px, float unitsPerPixel) PixelSize(Font font, int size, float scale)
    {
        int px = Font.ClampSize((int)MathF.Round(size * font.LineHeightRatio * scale));
        return (px, size * font.LineHeightRatio / px);
    }

    private static float AscentUnits(Font font, int size, float scale)
    {
        var (px, u) = PixelSize(font, size, scale);
        // Rounded in pixels exactly as in EmitChar, so line metrics and glyph placement agree on
        // the baseline.
        return MathF.Round(font.AscentRatio * px) * u;
    }

    private bool EmitChar(Font font, in StyledChar c, float penX, float baseline, float scale, Color baseColor)
    {
        // A tag's colour replaces the text's colour, but the alphas multiply, so fading the whole
        // text also fades its tagged parts.
        Color col = c.HasColor ? new Color(c.Color.r, c.Color.g, c.Color.b, c.Color.a * baseColor.a) : baseColor;
        if (c.IsQuad)
        {
            // A placeholder for an inline image: transparent, its UVs as the tag gave them.
            var q = c.QuadUv;
            AddQuad(penX, baseline + c.QuadHeight * 0.8f, penX + c.QuadWidth, baseline - c.QuadHeight * 0.2f, new Rect(q.x, q.y, q.width, q.height), new Color32(0, 0, 0, 0), 0, baseline);
            return true;
        }
        var (px, u) = PixelSize(font, c.Size, scale);
        var g = font.GetGlyph(c.Codepoint, px);
        if (!g.HasBitmap) return false;
        // The first drawn glyph fixes the page, because the quads are drawn with a single texture.
        // Glyphs from another page return false, are not counted as visible, and log one warning
        // per process.
        if (Texture is null) Texture = g.Page;
        else if (!ReferenceEquals(Texture, g.Page))
        {
            if (!s_pageWarned) { s_pageWarned = true; EngineLog.Warning("A text uses glyphs from two atlas pages of {0}; glyphs on the second page are not drawn", font.Name); }
            return false;
        }
        float asc = MathF.Round(font.AscentRatio * px);
        float x0 = penX + g.OffsetX * u, x1 = x0 + g.Width * u;
        // The glyph's vertical offset counts down from the ascent line, hence the subtraction.
        float y0 = baseline + (asc - g.OffsetY) * u, y1 = y0 - g.Height * u;
        float shear = c.Italic ? 0.2f : 0;
        AddQuad(x0, y0, x1, y1, g.Uv, col, shear, baseline);
        if (c.Bold) AddQuad(x0 + BoldOffset(px) * u, y0, x1 + BoldOffset(px) * u, y1, g.Uv, col, shear, baseline);
        return true;
    }

    private void AddQuad(float x0, float yTop, float x1, float yBottom, Rect uv, Color32 c, float shear, float baseline)
    {
        // Slant is proportional to the distance from the baseline: at 0.2, a top edge 10 units
        // above moves 2 right, and a bottom edge 5 below moves 1 left.
        float st = (yTop - baseline) * shear, sb = (yBottom - baseline) * shear;
        // Text.OnPopulateMesh and the per-character copy read vertices in fours in this corner
        // order, so it must not change alone.
        _verts.Add(new UIVertex { position = new Vector3(x0 + st, yTop), color = c, uv0 = new Vector2(uv.xMin, uv.yMax) });
        _verts.Add(new UIVertex { position = new Vector3(x1 + st, yTop), color = c, uv0 = new Vector2(uv.xMax, uv.yMax) });
        _verts.Add(new UIVertex { position = new Vector3(x1 + sb, yBottom), color = c, uv0 = new Vector2(uv.xMax, uv.yMin) });
        _verts.Add(new UIVertex { position = new Vector3(x0 + sb, yBottom), color = c, uv0 = new Vector2(uv.xMin, uv.yMin) });
    }
}
