using Raylib_cs;

namespace Engine;

/// <summary>The window's input: mouse, touch points, keys and typed characters from Raylib, flipped to bottom-left screen pixels.</summary>
public sealed class RaylibInput : IInputSource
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
        for (int i = 0; i < 26; i++) l.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) l.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) l.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return l.ToArray();
    }

    private readonly Dictionary<int, Touch> _touches = new();

    public void Poll(InputFrame f)
    {
        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        f.MousePosition = new Vector2(mp.X, h - mp.Y);
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            f.ButtonHeld[b] = Raylib.IsMouseButtonDown(mb);
            f.ButtonPressed[b] = Raylib.IsMouseButtonPressed(mb);
            f.ButtonReleased[b] = Raylib.IsMouseButtonReleased(mb);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        f.Scroll = new Vector2(wheel.X, wheel.Y);
        foreach (var (rl, key) in s_keys)
        {
            bool down = Raylib.IsKeyDown(rl);
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) f.KeysDown.Add(key);
            if (Raylib.IsKeyReleased(rl)) f.KeysUp.Add(key);
            if (down) f.KeysHeld.Add(key); else f.KeysHeld.Remove(key);
        }
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127) f.Chars.Append(char.ConvertFromUtf32(cp));
        PollTouches(f, h);
    }

    private void PollTouches(InputFrame f, int h)
    {
        // On the desktop Raylib mirrors the held mouse as a touch; real touch screens report touches without it.
        int count = Raylib.GetTouchPointCount();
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
                    t.DeltaPosition = pos - t.Position;
                    t.Phase = t.DeltaPosition.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                    t.Position = pos;
                }
                else t = new Touch { FingerId = id, Position = pos, Phase = TouchPhase.Began, TapCount = 1 };
                _touches[id] = t;
            }
        foreach (var id in _touches.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            var t = _touches[id];
            if (t.Phase == TouchPhase.Ended) { _touches.Remove(id); continue; }
            t.Phase = TouchPhase.Ended; t.DeltaPosition = Vector2.zero;
            _touches[id] = t;
        }
        f.Touches.Clear();
        foreach (var t in _touches.Values) f.Touches.Add(t);
    }
}
