namespace Engine;

/// <summary>The input state of the current frame: pointer, touches, keys and typed text.</summary>
public static class Input
{
    private static readonly InputFrame s_frame = new();
    private static IInputSource? s_source;

    /// <summary>The pointer in screen pixels from the bottom-left.</summary>
    public static Vector3 MousePosition => s_frame.MousePosition;
    public static bool MousePresent => s_frame.MousePresent;
    public static Vector2 MouseScrollDelta => s_frame.Scroll;

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_frame.ButtonHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_frame.ButtonPressed[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && s_frame.ButtonReleased[button];

    /// <summary>When off, only the first touch is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;
    public static bool TouchSupported { get; internal set; }
    public static int TouchCount => MultiTouchEnabled ? s_frame.Touches.Count : Math.Min(1, s_frame.Touches.Count);
    public static Touch GetTouch(int index) => index >= 0 && index < TouchCount ? s_frame.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static bool GetKey(KeyCode key) => s_frame.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => s_frame.KeysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => s_frame.KeysUp.Contains(key);
    public static bool AnyKey => s_frame.KeysHeld.Count > 0 || s_frame.ButtonHeld[0] || s_frame.ButtonHeld[1] || s_frame.ButtonHeld[2];
    public static bool AnyKeyDown => s_frame.KeysDown.Count > 0 || s_frame.ButtonPressed[0] || s_frame.ButtonPressed[1] || s_frame.ButtonPressed[2];

    /// <summary>The characters typed this frame (committed text of an input method included).</summary>
    public static string InputString => s_frame.Chars.ToString();
    /// <summary>Text an input method is composing, not yet committed.</summary>
    public static string CompositionString => s_frame.Composition;

    /// <summary>Keys that edit text and repeat while held were pressed (or repeated) this frame.</summary>
    internal static IReadOnlyCollection<KeyCode> KeysDownThisFrame => s_frame.KeysDown;

    internal static void Install(IInputSource? source, bool touchSupported)
    {
        s_source = source;
        TouchSupported = touchSupported;
        MultiTouchEnabled = true;
        s_frame.BeginFrame();
        Array.Clear(s_frame.ButtonHeld);
        s_frame.Touches.Clear();
        s_frame.KeysHeld.Clear();
        s_frame.MousePosition = Vector2.zero;
    }

    internal static void BeginFrame()
    {
        s_frame.BeginFrame();
        s_source?.Poll(s_frame);
    }
}
