namespace Engine;

/// <summary>The input state of one frame, filled by the host's input source.</summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    public bool MousePresent = true;
    public readonly bool[] ButtonHeld = new bool[3];
    public readonly bool[] ButtonPressed = new bool[3];
    public readonly bool[] ButtonReleased = new bool[3];
    public Vector2 Scroll;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysDown = new();
    public readonly HashSet<KeyCode> KeysUp = new();
    public readonly System.Text.StringBuilder Chars = new();
    public string Composition = "";

    /// <summary>Clears what lasts one frame (presses, releases, scroll, typed characters); held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(ButtonPressed); Array.Clear(ButtonReleased);
        Scroll = Vector2.zero;
        KeysDown.Clear(); KeysUp.Clear();
        Chars.Clear();
    }
}

/// <summary>Where a host's input comes from: the window (Raylib) or injected events (headless).</summary>
public interface IInputSource
{
    /// <summary>Updates the frame's state at the start of the frame.</summary>
    void Poll(InputFrame frame);
}
