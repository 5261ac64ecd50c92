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

    public static float PreferredHeight(GUIStyle style, string text, float width) =>
        s_measure.GetPreferredHeight(text, Settings(style, new Vector2(width, 0), style.wordWrap, Color.white));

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
