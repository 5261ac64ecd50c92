namespace Engine.Gui;

public static partial class GUI
{
    /// <summary>A text (rich-text markup read when the style says so).</summary>
    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style) => Panel("label", position, text, style);

    /// <summary>A panel with an optional text.</summary>
    public static void Box(Rect position, string text) => Box(position, text, skin.box);

    public static void Box(Rect position, string text, GUIStyle style) => Panel("box", position, text, style);

    private static void Panel(string kind, Rect position, string text, GUIStyle style)
    {
        var screen = ToScreen(position);
        Recorder.Record(kind, screen, text ?? "", style);
        DrawBackground(screen, style.normal);
        DrawText(screen, text ?? "", style, style.normal);
    }

    /// <summary>A button; true in the frame the pointer is released over it after being pressed on it.</summary>
    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        int id = NextControlId();
        bool clicked = ButtonBehaviour(id, position);
        var screen = ToScreen(position);
        Recorder.Record("button", screen, text ?? "", style);
        var state = hotControl == id ? style.active : style.normal;
        DrawBackground(screen, state);
        DrawText(screen, text ?? "", style, state);
        return clicked;
    }

    /// <summary>A row of buttons (the button style; the selected one in its selected state); returns the selection after this frame's click.</summary>
    public static int Toolbar(Rect position, int selected, string[] texts) => Toolbar(position, selected, texts, skin.button);

    public static int Toolbar(Rect position, int selected, string[] texts, GUIStyle style)
    {
        if (texts is null || texts.Length == 0) return selected;
        Recorder.Record("toolbar", ToScreen(position), string.Join("|", texts), style);
        float w = position.width / texts.Length;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var r = new Rect(position.x + i * w, position.y, w, position.height);
            int id = NextControlId();
            if (ButtonBehaviour(id, r)) result = i;
            var screen = ToScreen(r);
            var state = hotControl == id ? style.active : i == selected ? style.onNormal : style.normal;
            DrawBackground(new Rect(screen.x + (i > 0 ? 1 : 0), screen.y, screen.width - (i > 0 ? 1 : 0), screen.height), state);
            DrawText(screen, texts[i] ?? "", style, state);
        }
        return result;
    }

    /// <summary>Press on the control takes the pointer; release over it clicks. A tap pressed and released in one frame clicks too.</summary>
    private static bool ButtonBehaviour(int id, Rect position)
    {
        var e = GuiEvent.current;
        if (!enabled) return false;
        bool over = PointerOver(position);
        if (e.mouseDown && !e.used && over)
        {
            hotControl = id;
            keyboardControl = 0;
            if (!e.mouseUp) { e.Use(); return false; }
        }
        if (e.mouseUp && hotControl == id)
        {
            hotControl = 0;
            e.Use();
            return over;
        }
        return false;
    }
}
