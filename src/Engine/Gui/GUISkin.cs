/*
 * Holds one style per control kind and builds the default set from flat-coloured textures.
 * CreateDefault first makes the shared textures, then hands them to new styles, so styles of one
 * look refer to the same texture object. Sizes a style leaves at 0 are not fixed, and a font size
 * of 0 falls back to the constant here through GUIStyle.EffectiveFontSize.
 */
using Engine.UI;

namespace Engine.Gui;

/// <summary>The styles of every kind of control; <see cref="GUI.skin"/> is the one in use.</summary>
public sealed class GUISkin
{
    /// <summary>
    /// In pixels. None of the styles built below sets a font size, so they all resolve to this
    /// value.
    /// </summary>
    internal const int DefaultFontSize = 14;

    /// <summary>
    /// The style fields start out null despite their non-nullable type; a skin made with plain new
    /// must have them assigned before controls read them.
    /// </summary>
    public GUIStyle box = null!;
    public GUIStyle button = null!;
    public GUIStyle label = null!;
    public GUIStyle textArea = null!;
    public GUIStyle window = null!;
    public GUIStyle scrollView = null!;
    /// <summary>The vertical scroll bar's track; its <see cref="GUIStyle.fixedWidth"/> is the bar's width.</summary>
    public GUIStyle verticalScrollbar = null!;
    /// <summary>The vertical scroll bar's thumb; its <see cref="GUIStyle.fixedWidth"/> is the thumb's width.</summary>
    public GUIStyle verticalScrollbarThumb = null!;
    /// <summary>
    /// For the horizontal pair the default skin sets the thickness in fixedHeight, where the
    /// vertical pair uses fixedWidth.
    /// </summary>
    public GUIStyle horizontalScrollbar = null!;
    public GUIStyle horizontalScrollbarThumb = null!;

    /// <summary>The built-in look: dark translucent panels, grey buttons, white text.</summary>
    public static GUISkin CreateDefault()
    {
        // One flat colour looks the same stretched to any rectangle, so 4 by 4 pixels are enough.
        Texture2D Solid(byte r, byte g, byte b, byte a, string n) => Texture2D.Solid(4, 4, new Color32(r, g, b, a), "GUI/" + n);
        var panel = Solid(24, 24, 28, 245, "panel");
        var buttonTex = Solid(70, 74, 82, 255, "button");
        var buttonDown = Solid(40, 44, 50, 255, "buttonDown");
        var buttonOn = Solid(44, 110, 180, 255, "buttonOn");
        var track = Solid(40, 40, 46, 200, "track");
        var thumb = Solid(150, 150, 160, 255, "thumb");
        var field = Solid(250, 250, 250, 255, "field");
        var light = new Color(0.92f, 0.92f, 0.92f, 1);
        // Each call gives a separate style with its own state objects, though the background
        // textures are shared.
        GUIStyle Button(string n) => new()
        {
            name = n, alignment = TextAnchor.MiddleCenter, padding = new RectOffset(6, 6, 3, 3),
            normal = { background = buttonTex, textColor = light }, active = { background = buttonDown, textColor = Color.white },
            onNormal = { background = buttonOn, textColor = Color.white },
        };
        // Box and window share the panel texture, and both scroll bars share track and thumb:
        // repainting a texture's pixels changes both users, while assigning another background to
        // one style changes only that style.
        return new GUISkin
        {
            box = new GUIStyle { name = "box", normal = { background = panel, textColor = light }, alignment = TextAnchor.UpperCenter },
            button = Button("button"),
            label = new GUIStyle { name = "label", wordWrap = true, normal = { textColor = light } },
            textArea = new GUIStyle
            {
                name = "textArea", wordWrap = true, richText = false, padding = new RectOffset(4, 4, 3, 3),
                normal = { background = field, textColor = Color.black }, onNormal = { background = field, textColor = Color.black },
            },
            window = new GUIStyle { name = "window", padding = new RectOffset(8, 8, 8, 8), normal = { background = panel, textColor = light }, alignment = TextAnchor.UpperCenter },
            scrollView = new GUIStyle { name = "scrollView", padding = new RectOffset(0, 0, 0, 0) },
            verticalScrollbar = new GUIStyle { name = "verticalScrollbar", fixedWidth = 12, padding = new RectOffset(0, 0, 0, 0), normal = { background = track } },
            verticalScrollbarThumb = new GUIStyle { name = "verticalScrollbarThumb", fixedWidth = 12, padding = new RectOffset(0, 0, 0, 0), normal = { background = thumb } },
            horizontalScrollbar = new GUIStyle { name = "horizontalScrollbar", fixedHeight = 12, padding = new RectOffset(0, 0, 0, 0), normal = { background = track } },
            horizontalScrollbarThumb = new GUIStyle { name = "horizontalScrollbarThumb", fixedHeight = 12, padding = new RectOffset(0, 0, 0, 0), normal = { background = thumb } },
        };
    }
}
