using Engine.UI;

namespace Engine.Gui;

/// <summary>How a control looks in one state: its background and text colour.</summary>
public sealed class GUIStyleState
{
    /// <summary>Stretched over the control's rectangle; null draws no background.</summary>
    public Texture2D? background;
    public Color textColor = Color.white;

    public GUIStyleState Clone() => new() { background = background, textColor = textColor };
}

/// <summary>The look of an immediate-mode control: backgrounds per state, font size, text placement, padding, fixed sizes.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new();
    /// <summary>While the pointer is held on the control.</summary>
    public GUIStyleState active = new();
    /// <summary>The selected state (a toolbar's chosen button, a focused text area).</summary>
    public GUIStyleState onNormal = new();
    /// <summary>Font size in pixels; 0 uses <see cref="GUISkin.DefaultFontSize"/>.</summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    /// <summary>Whether the text's markup (&lt;color&gt;, &lt;b&gt;, &lt;size&gt;) is read.</summary>
    public bool richText = true;
    public RectOffset padding = new(4, 4, 2, 2);
    /// <summary>When above 0, the control's width (a scroll bar's thickness).</summary>
    public float fixedWidth;
    /// <summary>When above 0, the control's height in layouts.</summary>
    public float fixedHeight;

    public GUIStyle() { }

    /// <summary>A copy of another style, independent of it.</summary>
    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        normal = other.normal.Clone(); active = other.active.Clone(); onNormal = other.onNormal.Clone();
        fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment;
        wordWrap = other.wordWrap; richText = other.richText;
        padding = new RectOffset(other.padding.Left, other.padding.Right, other.padding.Top, other.padding.Bottom);
        fixedWidth = other.fixedWidth; fixedHeight = other.fixedHeight;
    }

    /// <summary>A style with no background and no padding.</summary>
    public static GUIStyle none => new() { name = "none", padding = new RectOffset(0, 0, 0, 0) };

    internal int EffectiveFontSize => fontSize > 0 ? fontSize : GUISkin.DefaultFontSize;

    /// <summary>The height of the text laid out in the given width, padding included.</summary>
    public float CalcHeight(string text, float width)
    {
        float inner = Math.Max(1, width - padding.Horizontal);
        return GuiText.PreferredHeight(this, text, inner) + padding.Vertical;
    }

    /// <summary>The width of the text on one line, padding included.</summary>
    public float CalcWidth(string text) => GuiText.PreferredWidth(this, text) + padding.Horizontal;

    public override string ToString() => name;
}
