/*
 * Reads the window's input from Raylib once a frame and writes it into an InputFrame. Buttons and
 * keys are first queued as transitions, and the queue then hands the frame as many as it can hold;
 * pointer, scroll, characters and touches are written directly. Poll expects the frame's one-frame
 * state to be cleared beforehand, as Input.BeginFrame does, because it only adds to the typed
 * characters and pressed keys. The constructor decides whether buttons come from the hook or from
 * polling, and Dispose detaches the queue from the hook.
 */
using Raylib_cs;

namespace Engine;

/// <summary>The window's input: mouse, touch points, keys and typed characters from Raylib, flipped to bottom-left screen pixels.</summary>
/// <remarks>
/// Button and key transitions go through an <see cref="InputEventQueue"/>: button events as the window delivers them
/// (<see cref="WindowButtonHook"/>), key presses from Raylib's queue of pressed keys, so a press and release between
/// two frames is not lost.
/// </remarks>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey rl, KeyCode key)[] s_keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var l = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Menu, KeyCode.Menu),
        };
        // Adding the same offset to both enums relies on each numbering its letters in sequence: i
        // = 2 gives C on both sides.
        for (int i = 0; i < 26; i++) l.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) l.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) l.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return l.ToArray();
    }

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below s_keys. ToDictionary
    /// throws on a duplicate, so a Raylib key may be listed only once.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> s_byRaylib = s_keys.ToDictionary(k => (int)k.rl, k => k.key);

    /// <summary>
    /// Touches by finger id, kept between polls to work out movement and to report an end.
    /// </summary>
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly InputEventQueue _events = new();
    private readonly WindowKeyTransitions _keys = new();
    /// <summary>
    /// The state last queued for each button; used only when the hook is not installed.
    /// </summary>
    private readonly bool[] _buttonsSent = new bool[3];
    private readonly List<KeyCode> _pressed = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly bool _buttonHook;

    /// <summary>Call after the window is open.</summary>
    public RaylibInput()
    {
        _buttonHook = WindowButtonHook.TryInstall(_events);
        if (!_buttonHook)
            EngineLog.Warning("Window input: mouse buttons are read once a frame, so a click quicker than a frame may be lost ({0})", WindowButtonHook.FailureReason);
    }

    public void Dispose() => WindowButtonHook.Uninstall(_events);

    public void Poll(InputFrame f)
    {
        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        // Raylib measures y down from the top: with a height of 600, y = 100 becomes 500.
        f.MousePosition = new Vector2(mp.X, h - mp.Y);
        if (!_buttonHook)
            for (int b = 0; b < 3; b++)
            {
                bool down = Raylib.IsMouseButtonDown((MouseButton)b);
                // Only a change since the last poll is queued, so a button that stays down yields
                // one press.
                if (down != _buttonsSent[b]) { _events.Button(b, down); _buttonsSent[b] = down; }
            }
        var wheel = Raylib.GetMouseWheelMoveV();
        f.Scroll = new Vector2(wheel.X, wheel.Y);
        _pressed.Clear();
        // Each call takes one key off Raylib's queue and 0 means it is empty; keys missing from
        // the table are dropped.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue(k, out var key)) _pressed.Add(key);
        _held.Clear();
        foreach (var (rl, key) in s_keys)
            if (Raylib.IsKeyDown(rl)) _held.Add(key);
        // Must run before ApplyTo, or this poll's key transitions would reach the frame one poll
        // late.
        _keys.Update(_events, _pressed, _held);
        _events.ApplyTo(f);
        // Held keys that repeat count as pressed again (text editing).
        foreach (var (rl, key) in s_keys)
            if (Raylib.IsKeyPressedRepeat(rl) && f.KeysHeld.Contains(key)) f.KeysDown.Add(key);
        // Control characters (below 32, and 127) are left out. A code point above 0xFFFF is
        // appended as two chars.
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127) f.Chars.Append(char.ConvertFromUtf32(cp));
        PollTouches(f, h);
    }

    private void PollTouches(InputFrame f, int h)
    {
        // On the desktop Raylib mirrors the held mouse as a touch; real touch screens report touches without it.
        int count = Raylib.GetTouchPointCount();
        // A single touch while the left button is down is taken for the mirrored mouse and
        // ignored; two or more count as real whatever the button does.
        bool real = count > 1 || (count == 1 && !Raylib.IsMouseButtonDown(MouseButton.Left));
        var seen = new HashSet<int>();
        if (real)
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                var pos = new Vector2(p.X, h - p.Y);
                seen.Add(id);
                if (_touches.TryGetValue(id, out var t))
                {
                    // The delta needs the old position, so it is taken before Position is
                    // overwritten: from (10, 20) to (13, 20) gives (3, 0) and Moved.
                    t.DeltaPosition = pos - t.Position;
                    t.Phase = t.DeltaPosition.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                    t.Position = pos;
                }
                else t = new Touch { FingerId = id, Position = pos, Phase = TouchPhase.Began, TapCount = 1 };
                _touches[id] = t;
            }
        // Iterates over a copy of the ids because the loop removes entries.
        foreach (var id in _touches.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            var t = _touches[id];
            // A finger that is gone is reported as Ended for one poll, at its last position, and
            // removed on the next.
            if (t.Phase == TouchPhase.Ended) { _touches.Remove(id); continue; }
            t.Phase = TouchPhase.Ended; t.DeltaPosition = Vector2.zero;
            // Touch is a struct, so the changed copy has to be stored back.
            _touches[id] = t;
        }
        f.Touches.Clear();
        foreach (var t in _touches.Values) f.Touches.Add(t);
    }
}
