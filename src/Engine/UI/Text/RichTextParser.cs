/*
 * Turns a string with optional markup into a flat list of styled characters. Parse walks the text
 * once and hands whatever stands between '<' and the next '>' to TryTag, which updates the open
 * sizes, colours and bold and italic counts, or returns a quad. Recognised tags leave no entry
 * except for quads, and rejected ones are emitted as plain characters. SourceIndex ties entries
 * back to the original string.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>One character of parsed text with its style.</summary>
internal struct StyledChar
{
    public int Codepoint;
    /// <summary>
    /// UTF-16 index in the source string; for a quad, the index of its '&lt;'.
    /// </summary>
    public int SourceIndex;
    public int Size;
    public Color Color;
    /// <summary>
    /// False when no colour tag is open; Color then holds only the default value and should not be
    /// used for drawing.
    /// </summary>
    public bool HasColor;
    public bool Bold, Italic;
    public bool IsQuad;
    public float QuadWidth, QuadHeight;
    /// <summary>A quad's height as a fraction of the font size (from "size=50%"); 0 when given in units.</summary>
    public float QuadRelativeHeight;
    public Rect QuadUv;
    /// <summary>The low half of a surrogate pair: takes a caret slot, draws nothing.</summary>
    public bool IsTrail;
}

/// <summary>Parses the rich-text tags b, i, color, size, material and quad; malformed or unknown tags stay as text.</summary>
internal static class RichTextParser
{
    public static void Parse(string text, bool rich, int baseSize, FontStyle style, List<StyledChar> outChars)
    {
        outChars.Clear();
        var sizes = new Stack<int>();
        var colors = new Stack<Color>();
        // Counters rather than flags, so nested tags work: in "<b><b>x</b>y</b>" the y is still
        // bold.
        int bold = (style & FontStyle.Bold) != 0 ? 1 : 0, italic = (style & FontStyle.Italic) != 0 ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // If the tag is rejected, only the '<' becomes text and scanning resumes at the
                // next character. In "<<b>x" the first '<' is shown and "<b>" still takes effect.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), sizes, colors, ref bold, ref italic, out var quad))
                {
                    if (quad is { } q)
                    {
                        q.SourceIndex = i;
                        q.Size = sizes.Count > 0 ? sizes.Peek() : baseSize;
                        // TryTag does not know the font size, so relative quads are scaled here.
                        // For "size=50% width=2" at font size 20, TryTag gives height 1 and width
                        // 2; the factor 0.5 * 20 / 1 = 10 makes them 10 and 20.
                        if (q.QuadRelativeHeight > 0)
                        {
                            q.QuadWidth *= q.QuadRelativeHeight * q.Size / Math.Max(q.QuadHeight, 1e-6f);
                            q.QuadHeight = q.QuadRelativeHeight * q.Size;
                        }
                        if (q.QuadHeight <= 0) q.QuadHeight = q.Size;
                        outChars.Add(q);
                    }
                    i = close;
                    continue;
                }
            }
            var sc = new StyledChar
            {
                Codepoint = ch,
                SourceIndex = i,
                Size = sizes.Count > 0 ? sizes.Peek() : baseSize,
                HasColor = colors.Count > 0,
                Color = colors.Count > 0 ? colors.Peek() : default,
                Bold = bold > 0,
                Italic = italic > 0,
            };
            // A valid pair yields two entries, the full code point and then a trail, so each half
            // keeps its own source index. An unpaired surrogate falls through as a single
            // character.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sc.Codepoint = char.ConvertToUtf32(ch, text[i + 1]);
                outChars.Add(sc);
                var trail = sc; trail.IsTrail = true; trail.SourceIndex = i + 1;
                outChars.Add(trail);
                i++;
                continue;
            }
            outChars.Add(sc);
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed and so hidden from the text. Names must match exactly,
    /// including case. A closing tag with nothing open is consumed without effect.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Stack<int> sizes, Stack<Color> colors, ref int bold, ref int italic, out StyledChar? quad)
    {
        quad = null;
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/i")) { if (italic > 0) italic--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.SequenceEqual("/material")) return true;
        if (tag.StartsWith("color="))
        {
            // A colour that cannot be parsed rejects the tag, so the reader sees it as text and
            // the stack is left untouched.
            if (!TryParseColor(Unquote(tag[6..]), out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!int.TryParse(Unquote(tag[5..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            // Sizes are capped at 500; zero, negative or non-numeric ones were rejected above.
            sizes.Push(Math.Min(s, 500));
            return true;
        }
        // Material tags are consumed without effect, so they do not show up in the text.
        if (tag.StartsWith("material=")) return true;
        // The check after the name keeps a word such as "quadrant" from being taken for a quad.
        if (tag.StartsWith("quad") && (tag.Length == 4 || tag[4] == ' '))
        {
            var q = new StyledChar { Codepoint = '\uFFFC', IsQuad = true, QuadUv = new Rect(0, 0, 1, 1) };
            float size = 0, w = 1, h = 1;
            foreach (var part in tag[4..].ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = part.IndexOf('=');
                // Parts without a key and '=' are skipped, as are values that are not numbers, so
                // a bad attribute does not reject the quad.
                if (eq <= 0) continue;
                var key = part[..eq];
                var raw = Unquote(part.AsSpan(eq + 1));
                // "50%": a size relative to the font size, a width ratio of one half.
                bool percent = raw.Length > 1 && raw[^1] == '%';
                if (percent) raw = raw[..^1];
                if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) continue;
                if (percent) v /= 100;
                switch (key)
                {
                    // Has to stand before the plain "size" case. The size of 1 is a unit height
                    // that Parse later scales to the font size.
                    case "size" when percent: q.QuadRelativeHeight = v; size = 1; break;
                    case "size": size = v; break;
                    case "width": w = v; break;
                    case "height": h = v; break;
                    case "x": q.QuadUv.x = v; break;
                    case "y": q.QuadUv.y = v; break;
                }
            }
            q.QuadUv.width = w; q.QuadUv.height = h;
            q.QuadHeight = size;
            // Width follows the aspect ratio of the UV area: size 20, width 2 and height 1 give
            // 40. A height of zero or less would break the division, so the quad becomes square.
            q.QuadWidth = h > 0 ? size * w / h : size;
            quad = q;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of quotes, and only if both ends match; "red' keeps its quotes and then
    /// fails as a colour.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color c)
    {
        c = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> full = stackalloc char[hex.Length * 2];
                // Doubles each digit, so #F80 becomes #FF8800. The result has 6 or 8 digits, so
                // the method calls itself only once.
                for (int i = 0; i < hex.Length; i++) { full[i * 2] = hex[i]; full[i * 2 + 1] = hex[i]; }
                return TryParseColor(("#" + full.ToString()).AsSpan(), out c);
            }
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits carry no alpha, so they move up one byte and gain full opacity: FF8800
            // becomes FF8800FF. Both forms then unpack as red, green, blue, alpha from the top
            // byte down.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            c = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Colour names ignore case, unlike tag names.
        switch (s.ToString().ToLowerInvariant())
        {
            case "red": c = Color.red; return true;
            // Half-strength green; the name "lime" gives Color.green.
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "yellow": c = new Color(1, 1, 0); return true;
            case "orange": c = new Color(1, 0.647f, 0); return true;
            case "grey": case "gray": c = new Color(0.5f, 0.5f, 0.5f); return true;
            case "cyan": case "aqua": c = new Color(0, 1, 1); return true;
            case "magenta": case "fuchsia": c = new Color(1, 0, 1); return true;
            case "brown": c = new Color(0.647f, 0.165f, 0.165f); return true;
            case "purple": c = new Color(0.5f, 0, 0.5f); return true;
            case "silver": c = new Color(0.75f, 0.75f, 0.75f); return true;
            case "navy": c = new Color(0, 0, 0.5f); return true;
            case "olive": c = new Color(0.5f, 0.5f, 0); return true;
            case "teal": c = new Color(0, 0.5f, 0.5f); return true;
            case "maroon": c = new Color(0.5f, 0, 0); return true;
            // An unknown name leaves c at its default, and the false result makes TryTag keep the
            // tag as text.
            default: return false;
        }
    }
}
