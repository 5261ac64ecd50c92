using Engine.UI;

namespace Engine.Gui;

/// <summary>Text of the GUI: laid out by the engine's text generator (rich text included) and turned into quads.</summary>
internal static class GuiText
{
    private static readonly TextGenerator s_gen = new();
    private static readonly TextGenerator s_measure = new();

    public static TextGenerationSettings Settings(GUIStyle style, Vector2 size, bool wrap, Color color) => new()
    {
        Font = Font.Default,
        FontSize = style.EffectiveFontSize,
        FontStyle = style.fontStyle,
        Color = color,
        LineSpacing = 1,
        RichText = style.richText,
        TextAnchor = style.alignment,
        HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        GenerationExtents = size,
        Pivot = Vector2.zero,
        ScaleFactor = 1,
    };

    private readonly record struct HeightKey(string Text, float Width, int Size, FontStyle FontStyle, bool Wrap, bool Rich);
    private static readonly Dictionary<HeightKey, float> s_heights = new();
    private const int MaxCachedHeights = 2048;

    /// <summary>The laid-out height of a text in a width; remembered, since a layout asks it for every label every frame.</summary>
    public static float PreferredHeight(GUIStyle style, string text, float width)
    {
        var key = new HeightKey(text, width, style.EffectiveFontSize, style.fontStyle, style.wordWrap, style.richText);
        if (s_heights.TryGetValue(key, out var h)) return h;
        if (s_heights.Count >= MaxCachedHeights) s_heights.Clear();
        h = s_measure.GetPreferredHeight(text, Settings(style, new Vector2(width, 0), style.wordWrap, Color.white));
        s_heights[key] = h;
        return h;
    }

    internal static void Reset() => s_heights.Clear();

    public static float PreferredWidth(GUIStyle style, string text) =>
        s_measure.GetPreferredWidth(text, Settings(style, Vector2.zero, false, Color.white));

    /// <summary>Lays the text out in a rectangle of the screen (GUI coordinates) and draws it; the generator stays readable until the next call.</summary>
    public static TextGenerator Draw(GuiRecorder rec, Rect screenRect, string text, GUIStyle style, Color color, bool wrap)
    {
        s_gen.Populate(text, Settings(style, screenRect.size, wrap, color));
        if (s_gen.Texture is { } tex && s_gen.Verts.Count > 0) rec.AddTextQuads(s_gen.Verts, tex, screenRect);
        return s_gen;
    }
}
