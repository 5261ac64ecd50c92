namespace Engine.Gui;

/// <summary>The frame's pointer and keyboard input as the GUI sees it: positions from the top-left of the screen.</summary>
/// <remarks>
/// The engine's <see cref="Input"/> counts the pointer from the bottom-left; the GUI places controls from the top-left, so the
/// pointer is flipped once here. A control that takes the pointer press or release marks it used, so controls behind it and
/// later GUI callbacks of the frame leave it alone.
/// </remarks>
public sealed class GuiEvent
{
    /// <summary>The current frame's event.</summary>
    public static GuiEvent current { get; internal set; } = new();

    /// <summary>The pointer in GUI coordinates (top-left origin), before any window or group offset.</summary>
    public Vector2 screenMousePosition;
    public bool mouseDown, mouseUp, mouseHeld;
    public Vector2 scrollDelta;
    /// <summary>The pointer press (or release) has been taken by a control.</summary>
    public bool used;

    /// <summary>Marks the pointer event of this frame as taken.</summary>
    public void Use() => used = true;

    /// <summary>The pointer in the current window's or group's coordinates.</summary>
    public Vector2 mousePosition => screenMousePosition - GUI.CurrentOffset;

    /// <summary>A point from the engine's screen space (bottom-left origin) in GUI space (top-left origin), and back.</summary>
    public static Vector2 FlipY(Vector2 p, float screenHeight) => new(p.x, screenHeight - p.y);

    internal static GuiEvent FromInput()
    {
        var m = Input.MousePosition;
        return new GuiEvent
        {
            screenMousePosition = FlipY(new Vector2(m.x, m.y), Screen.Height),
            mouseDown = Input.GetMouseButtonDown(0),
            mouseUp = Input.GetMouseButtonUp(0),
            mouseHeld = Input.GetMouseButton(0),
            scrollDelta = Input.MouseScrollDelta,
        };
    }
}
