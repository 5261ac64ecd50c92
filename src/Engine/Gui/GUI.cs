namespace Engine.Gui;

/// <summary>
/// The immediate-mode GUI: controls are placed by code in every GUI callback (<c>OnGUI</c>) and report their clicks and
/// edits at once. Coordinates are pixels from the top-left of the screen, or of the current window, group or scroll view.
/// </summary>
public static partial class GUI
{
    /// <summary>The body of a window: called with the window's id while its coordinates are in use.</summary>
    public delegate void WindowFunction(int id);

    private struct Frame
    {
        public Vector2 Offset;
        public Rect? Clip;
        public int WindowId;
    }

    private static readonly Stack<Frame> s_frames = new();
    private static GUISkin? s_skin;
    private static GUISkin? s_defaultSkin;
    internal static readonly GuiRecorder Recorder = new();
    private static Vector2 s_offset;
    private static int s_controlCounter;

    /// <summary>The styles in use; setting null goes back to the built-in skin.</summary>
    public static GUISkin skin
    {
        get => s_skin ??= s_defaultSkin ??= GUISkin.CreateDefault();
        set => s_skin = value;
    }

    /// <summary>Tints every control drawn after it is set (for the frame).</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>Whether controls react to input; a disabled control still draws.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>The control that holds the pointer press (0: none).</summary>
    public static int hotControl { get; internal set; }

    /// <summary>The control that receives typed text (0: none).</summary>
    public static int keyboardControl { get; set; }

    /// <summary>The offset of the current window, group or scroll view on the screen.</summary>
    internal static Vector2 CurrentOffset => s_offset;

    internal static Rect? CurrentClip => Recorder.Clip;

    /// <summary>A rectangle of the current coordinates on the screen (GUI coordinates).</summary>
    internal static Rect ToScreen(Rect r) => new(r.x + s_offset.x, r.y + s_offset.y, r.width, r.height);

    /// <summary>An id for the next control, the same every frame while the controls are placed in the same order.</summary>
    internal static int NextControlId()
    {
        unchecked
        {
            int owner = Recorder.Owner is { } o ? o.GetHashCode() : 0;
            return (owner * 397) ^ (Recorder.WindowId * 7919) ^ ++s_controlCounter | 1;
        }
    }

    internal static void BeginFrame()
    {
        s_frames.Clear();
        s_offset = Vector2.zero;
        s_controlCounter = 0;
        Recorder.Clip = null;
        Recorder.WindowId = -1;
        color = Color.white;
        enabled = true;
        GUILayout.Reset();
    }

    internal static void BeginOwner(Behaviour b)
    {
        Recorder.Owner = b;
        s_controlCounter = 0;
        s_frames.Clear();
        s_offset = Vector2.zero;
        Recorder.Clip = null;
        Recorder.WindowId = -1;
        GUILayout.Reset();
    }

    internal static void ResetState()
    {
        s_skin = null;
        s_defaultSkin = null;
        hotControl = 0;
        keyboardControl = 0;
        GuiEvent.current = new GuiEvent();
        TextEditor.Reset();
        ScrollState.Reset();
        GuiText.Reset();
        Recorder.BeginFrame();
        Recorder.EndFrame();
        Recorder.Owner = null;
    }

    private static void Push(Vector2 offset, Rect clipScreen, int windowId)
    {
        s_frames.Push(new Frame { Offset = s_offset, Clip = Recorder.Clip, WindowId = Recorder.WindowId });
        s_offset = offset;
        Recorder.Clip = Recorder.Clip is { } outer ? Intersect(outer, clipScreen) : clipScreen;
        Recorder.WindowId = windowId;
    }

    private static void Pop()
    {
        if (s_frames.Count == 0) return;
        var f = s_frames.Pop();
        s_offset = f.Offset;
        Recorder.Clip = f.Clip;
        Recorder.WindowId = f.WindowId;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether the pointer is over a rectangle of the current coordinates and inside the clip.</summary>
    internal static bool PointerOver(Rect localRect)
    {
        var p = GuiEvent.current.screenMousePosition;
        var r = ToScreen(localRect);
        return r.Contains(p) && (Recorder.Clip is not { } c || c.Contains(p));
    }

    /// <summary>
    /// Draws a window and runs its function with the window's top-left as the origin, clipped to the window. An exception
    /// thrown by the function is logged and the GUI goes on; groups it left open are closed.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) => Window(id, clientRect, func, text, skin.window);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text, GUIStyle style)
    {
        var screen = ToScreen(clientRect);
        DrawBackground(screen, style.normal);
        Recorder.Record("window", screen, text ?? "", style);
        int depth = s_frames.Count;
        Push(screen.position, screen, id);
        int layoutDepth = GUILayout.BeginArea(new Rect(style.padding.Left, style.padding.Top,
            clientRect.width - style.padding.Horizontal, clientRect.height - style.padding.Vertical));
        if (!string.IsNullOrEmpty(text))
            GuiText.Draw(Recorder, new Rect(screen.x, screen.y + 2, screen.width, style.EffectiveFontSize * 1.4f), text, style, style.normal.textColor * color, false);
        try { func?.Invoke(id); }
        catch (Exception e) { EngineLog.Exception(e, $"GUI window {id}"); }
        finally
        {
            GUILayout.EndAreaTo(layoutDepth);
            while (s_frames.Count > depth) Pop();
        }
        return clientRect;
    }

    /// <summary>Starts a group: the rectangle's top-left becomes the origin and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        var screen = ToScreen(position);
        Push(screen.position, screen, Recorder.WindowId);
    }

    public static void EndGroup() => Pop();

    /// <summary>Pushes a plain offset and clip, for scroll views.</summary>
    internal static void PushClip(Vector2 screenOffset, Rect screenClip) => Push(screenOffset, screenClip, Recorder.WindowId);

    internal static void PopClip() => Pop();

    internal static void DrawBackground(Rect screenRect, GUIStyleState state)
    {
        if (state.background is { } tex) Recorder.AddRect(screenRect, tex, (Color32)(Color.white * color));
    }

    internal static void DrawText(Rect screenRect, string text, GUIStyle style, GUIStyleState state)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Text outside the clip (rows of a long scroll view) is not laid out at all.
        if (Recorder.Clip is { } clip && screenRect.height > 0 && !clip.Overlaps(screenRect)) return;
        var inner = new Rect(screenRect.x + style.padding.Left, screenRect.y + style.padding.Top,
            Math.Max(0, screenRect.width - style.padding.Horizontal), Math.Max(0, screenRect.height - style.padding.Vertical));
        GuiText.Draw(Recorder, inner, text, style, state.textColor * color, style.wordWrap);
    }
}
