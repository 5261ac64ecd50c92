/*
 * Implements a multi-line text area on top of one static editing state, shared by all text areas
 * because only one has focus at a time. On each call TextArea handles the pointer, lets
 * TextEditor.Edit apply the keys if focused, then draws the result with its caret and selection.
 * The text itself is not kept here: the caller must store the returned string and pass it in on
 * the next frame. Caret and anchor are indices into that string's UTF-16 characters.
 */
using System.Text;

namespace Engine.Gui;

/// <summary>The editing state of the focused text area: caret, selection anchor and the last layout (for pointer hits).</summary>
public static class TextEditor
{
    /// <summary>The control being edited (0: none).</summary>
    public static int controlId { get; internal set; }
    /// <summary>Caret index into the text.</summary>
    public static int cursorIndex { get; internal set; }
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public static int selectIndex { get; internal set; }

    public static bool hasSelection => cursorIndex != selectIndex;

    internal static void Reset() { controlId = 0; cursorIndex = 0; selectIndex = 0; }

    /// <summary>
    /// Caret and anchor start together, so a new focus has no selection; a drag then moves only the
    /// caret.
    /// </summary>
    internal static void Focus(int id, int index) { controlId = id; cursorIndex = selectIndex = index; }

    /// <summary>
    /// The indices must lie within the given text, or Substring throws; Edit clamps them before its
    /// calls.
    /// </summary>
    internal static string Selected(string text)
    {
        int a = Math.Min(cursorIndex, selectIndex), b = Math.Max(cursorIndex, selectIndex);
        return text.Substring(a, b - a);
    }

    /// <summary>Applies this frame's keys and typed text to the text; returns the edited text.</summary>
    internal static string Edit(string text, int maxLength)
    {
        // The caller may pass a shorter text than last frame: a caret at 10 in a text of 4
        // characters moves to 4.
        cursorIndex = Math.Clamp(cursorIndex, 0, text.Length);
        selectIndex = Math.Clamp(selectIndex, 0, text.Length);
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var sb = new StringBuilder(text);
        // Keys apply one after another, each to the text and caret left by the one before.
        foreach (var key in Input.KeysDownThisFrame)
        {
            switch (key)
            {
                case KeyCode.Backspace:
                    if (hasSelection) DeleteSelection(sb);
                    else if (cursorIndex > 0)
                    {
                        // A character outside the basic plane, such as an emoji, takes two chars;
                        // both go together so no half is left behind.
                        int n = cursorIndex >= 2 && char.IsLowSurrogate(sb[cursorIndex - 1]) && char.IsHighSurrogate(sb[cursorIndex - 2]) ? 2 : 1;
                        sb.Remove(cursorIndex - n, n);
                        cursorIndex -= n; selectIndex = cursorIndex;
                    }
                    break;
                case KeyCode.Delete:
                    if (hasSelection) DeleteSelection(sb);
                    else if (cursorIndex < sb.Length) sb.Remove(cursorIndex, 1);
                    break;
                case KeyCode.Return:
                case KeyCode.KeypadEnter:
                    Insert(sb, "\n", maxLength);
                    break;
                case KeyCode.LeftArrow: Move(Math.Max(0, cursorIndex - 1), shift); break;
                case KeyCode.RightArrow: Move(Math.Min(sb.Length, cursorIndex + 1), shift); break;
                case KeyCode.Home: Move(LineStart(sb, cursorIndex), shift); break;
                case KeyCode.End: Move(LineEnd(sb, cursorIndex), shift); break;
                case KeyCode.A when ctrl: selectIndex = 0; cursorIndex = sb.Length; break;
                // The text is taken from the builder, since earlier keys of this frame may have
                // changed it.
                case KeyCode.C when ctrl: if (hasSelection) Clipboard.Text = Selected(sb.ToString()); break;
                case KeyCode.X when ctrl: if (hasSelection) { Clipboard.Text = Selected(sb.ToString()); DeleteSelection(sb); } break;
                // The pair is replaced first, so "a\r\nb" becomes "a\nb" with one line break, not
                // two.
                case KeyCode.V when ctrl: Insert(sb, (Clipboard.Text ?? "").Replace("\r\n", "\n").Replace('\r', '\n'), maxLength); break;
            }
        }
        var typed = Input.InputString;
        // With Ctrl held the keys are commands, so their letters must not be typed as well.
        if (typed.Length > 0 && !ctrl)
        {
            var clean = new StringBuilder(typed.Length);
            foreach (var ch in typed)
                if (ch == '\n' || ch == '\t' || !char.IsControl(ch)) clean.Append(ch);
            Insert(sb, clean.ToString(), maxLength);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Extending leaves the anchor in place: from caret and anchor 3, Shift+Right gives caret 4 and
    /// anchor 3, selecting one character.
    /// </summary>
    private static void Move(int to, bool extend)
    {
        cursorIndex = to;
        if (!extend) selectIndex = to;
    }

    /// <summary>
    /// Lines here end at line breaks, not where the text wraps: in "ab\ncd" with the caret at 4,
    /// the start is 3 and the end is 5.
    /// </summary>
    private static int LineStart(StringBuilder sb, int i) { while (i > 0 && sb[i - 1] != '\n') i--; return i; }
    private static int LineEnd(StringBuilder sb, int i) { while (i < sb.Length && sb[i] != '\n') i++; return i; }

    private static void DeleteSelection(StringBuilder sb)
    {
        int a = Math.Min(cursorIndex, selectIndex), b = Math.Max(cursorIndex, selectIndex);
        sb.Remove(a, b - a);
        cursorIndex = selectIndex = a;
    }

    private static void Insert(StringBuilder sb, string s, int maxLength)
    {
        // Returning before the deletion keeps the selection when there is nothing to insert.
        if (s.Length == 0) return;
        // The selection goes first so that its space counts as room: with a limit of 10, a full
        // text and 3 characters selected, a paste of 5 inserts its first 3.
        if (hasSelection) DeleteSelection(sb);
        if (maxLength > 0)
        {
            int room = maxLength - sb.Length;
            if (room <= 0) return;
            if (s.Length > room)
            {
                int cut = room;
                // Steps back one so the cut does not separate a surrogate pair.
                if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
                s = s[..cut];
            }
        }
        sb.Insert(cursorIndex, s);
        cursorIndex += s.Length;
        selectIndex = cursorIndex;
    }
}

public static partial class GUI
{
    /// <summary>
    /// A multi-line text field: a press places the caret (a drag selects), typed text is inserted, Backspace and Delete
    /// remove, Return starts a new line, Ctrl+A/C/X/V select, copy, cut and paste. Returns the edited text, at most
    /// <paramref name="maxLength"/> characters (0: no limit).
    /// </summary>
    public static string TextArea(Rect position, string text, int maxLength = 0) => TextArea(position, text, maxLength, skin.textArea);

    public static string TextArea(Rect position, string text, int maxLength, GUIStyle style)
    {
        text ??= "";
        // The id must come out the same each frame, because the focus and hot ids compared with it
        // were stored in earlier frames.
        int id = NextControlId();
        var screen = ToScreen(position);
        var e = GuiEvent.current;
        bool over = PointerOver(position);
        var inner = new Rect(screen.x + style.padding.Left, screen.y + style.padding.Top,
            Math.Max(0, screen.width - style.padding.Horizontal), Math.Max(0, screen.height - style.padding.Vertical));
        if (enabled)
        {
            if (e.mouseDown && !e.used && over)
            {
                keyboardControl = id;
                hotControl = id;
                TextEditor.Focus(id, HitIndex(text, style, inner, e.screenMousePosition));
                e.Use();
            }
            else if (e.mouseDown && !over && keyboardControl == id) keyboardControl = 0;
            // Moves the caret but not the anchor, which makes the drag a selection. It goes by the
            // hot id, so it continues when the pointer leaves the area.
            if (e.mouseHeld && hotControl == id && TextEditor.controlId == id)
                TextEditor.cursorIndex = HitIndex(text, style, inner, e.screenMousePosition);
            if (e.mouseUp && hotControl == id) { hotControl = 0; e.Use(); }
        }
        // Both ids must match, since the keyboard focus can move on while TextEditor still holds
        // the old id.
        bool focused = keyboardControl == id && TextEditor.controlId == id;
        if (focused && enabled) text = TextEditor.Edit(text, maxLength);
        // Edit limits only insertions, so a text passed in too long is cut here, focused or not.
        if (maxLength > 0 && text.Length > maxLength) text = text[..maxLength];

        Recorder.Record("textArea", screen, text, style);
        var state = focused ? style.onNormal : style.normal;
        DrawBackground(screen, state);
        var gen = GuiText.Draw(Recorder, inner, text, style, state.textColor * color, style.wordWrap);
        // Must follow directly on the text's layout, as the next GuiText.Draw refills the same
        // generator.
        if (focused) DrawCaretAndSelection(gen, inner, text.Length, style);
        return text;
    }

    private static int HitIndex(string text, GUIStyle style, Rect inner, Vector2 p)
    {
        var gen = new Engine.UI.TextGenerator();
        gen.Populate(text, GuiText.Settings(style, inner.size, style.wordWrap, Color.white));
        // With the text rectangle at y 100 and 50 high, a pointer at y 110 gives 40.
        float localY = inner.height - (p.y - inner.y); // y up from the bottom of the text rectangle
        var lines = gen.Lines;
        if (lines.Count == 0) return 0;
        int line = lines.Count - 1;
        // Takes the first line whose lower edge is below the pointer. A pointer above the text
        // hits the first line, one below it keeps the last.
        for (int l = 0; l < lines.Count; l++)
            if (localY > lines[l].TopY - lines[l].Height) { line = l; break; }
        int start = lines[line].StartCharIdx;
        int end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : gen.CharacterCount;
        float x = p.x - inner.x;
        var chars = gen.Characters;
        int best = start;
        for (int i = start; i < end && i < chars.Count; i++)
        {
            // Stops before the line break, so a press far to the right puts the caret at the end
            // of this line, not on the next.
            if (i < text.Length && text[i] == '\n') break;
            // The nearer side of a character wins: for one at x 10 and 8 wide, the caret goes
            // after it from x 14 on.
            if (x >= chars[i].CursorPos.x + chars[i].CharWidth / 2) best = i + 1;
        }
        return Math.Clamp(best, 0, text.Length);
    }

    private static void DrawCaretAndSelection(Engine.UI.TextGenerator gen, Rect inner, int length, GUIStyle style)
    {
        var chars = gen.Characters;
        if (chars.Count == 0) return;
        float lineH = style.EffectiveFontSize * Font.Default.LineHeightRatio;
        Rect CaretAt(int i)
        {
            // An index past the last laid-out character uses that character's position.
            var ci = chars[Math.Clamp(i, 0, chars.Count - 1)];
            float top = inner.y + (inner.height - ci.CursorPos.y);
            return new Rect(inner.x + ci.CursorPos.x, top, 2, lineH);
        }
        if (TextEditor.hasSelection)
        {
            int a = Math.Min(TextEditor.cursorIndex, TextEditor.selectIndex), b = Math.Max(TextEditor.cursorIndex, TextEditor.selectIndex);
            var selColor = new Color(0.25f, 0.5f, 1f, 0.35f);
            for (int i = a; i < b && i < chars.Count; i++)
            {
                var r = CaretAt(i);
                // At least 2 pixels wide, so a selected character with no width still shows.
                Recorder.AddRect(new Rect(r.x, r.y, Math.Max(2, chars[i].CharWidth), r.height), Texture2D.WhiteTexture, selColor);
            }
        }
        // The limit in TextArea may have shortened the text after the caret moved, so the caret is
        // held to its length.
        var caret = CaretAt(Math.Min(TextEditor.cursorIndex, length));
        // Blinks on game-independent real time, half a second on, half off.
        if ((int)(Time.RealtimeSinceStartupDouble * 2) % 2 == 0)
            Recorder.AddRect(caret, Texture2D.WhiteTexture, style.onNormal.textColor);
        // Recorded in the hidden half of the blink too, so the caret's rectangle can be looked up
        // on any focused frame.
        Recorder.Record("caret", caret, "", style);
    }
}
