/*
 * Defines the key and touch values the input code shares: RaylibInput translates window keys into
 * KeyCode and builds a Touch per finger, and Input answers queries with them.
 */
namespace Engine;

/// <summary>Keyboard keys (and the back key, as Escape).</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    /// <summary>
    /// Names without a number count up from the one before, so Alpha9 is 57. RaylibInput maps
    /// digits, letters and F1 to F12 by offset, so these runs must stay unbroken.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 271,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Insert = 277, Home = 278, End = 279, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
    BackQuote = 96,
    Menu = 319,
}

/// <summary>A touch's phase in the current frame.</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>
    /// Movement since the previous poll; zero when the touch begins or ends.
    /// </summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}
