namespace Engine;

/// <summary>The headless host's input: tests queue pointer, touch and key events, applied at the start of the next frame in order.</summary>
/// <remarks>A press and a release queued before the same frame both happen in that frame, as a quick tap does.</remarks>
public sealed class InjectedInput : IInputSource
{
    private abstract record Ev;
    private sealed record MouseMove(Vector2 P) : Ev;
    private sealed record MouseButton(int Button, bool Down) : Ev;
    private sealed record ScrollEv(Vector2 D) : Ev;
    private sealed record TouchEv(int Id, Vector2 P, TouchPhase Phase) : Ev;
    private sealed record KeyEv(KeyCode Key, bool Down) : Ev;
    private sealed record KeyTap(KeyCode Key) : Ev;
    private sealed record CharsEv(string Text) : Ev;
    private sealed record CompositionEv(string Text) : Ev;

    private readonly Queue<Ev> _queue = new();
    private readonly List<KeyCode> _releaseNextFrame = new();
    private readonly Dictionary<int, Touch> _touches = new();
    private Vector2 _mouse;

    /// <summary>Where the mouse is (after the queued moves).</summary>
    public Vector2 MousePosition => _mouse;

    public void MoveMouse(Vector2 position) { _mouse = position; _queue.Enqueue(new MouseMove(position)); }
    public void PressMouse(int button = 0) => _queue.Enqueue(new MouseButton(button, true));
    public void ReleaseMouse(int button = 0) => _queue.Enqueue(new MouseButton(button, false));

    /// <summary>Moves the mouse to a point and presses a button there.</summary>
    public void PointerDown(Vector2 position, int button = 0) { MoveMouse(position); PressMouse(button); }

    /// <summary>Releases a button, after moving to a point when one is given.</summary>
    public void PointerUp(Vector2? position = null, int button = 0) { if (position is { } p) MoveMouse(p); ReleaseMouse(button); }

    /// <summary>A press and release at a point in the next frame.</summary>
    public void Click(Vector2 position, int button = 0) { PointerDown(position, button); ReleaseMouse(button); }

    public void Scroll(Vector2 delta) => _queue.Enqueue(new ScrollEv(delta));

    public void TouchBegin(int fingerId, Vector2 position) => _queue.Enqueue(new TouchEv(fingerId, position, TouchPhase.Began));
    public void TouchMove(int fingerId, Vector2 position) => _queue.Enqueue(new TouchEv(fingerId, position, TouchPhase.Moved));
    public void TouchEnd(int fingerId) => _queue.Enqueue(new TouchEv(fingerId, default, TouchPhase.Ended));

    public void KeyDown(KeyCode key) => _queue.Enqueue(new KeyEv(key, true));
    public void KeyUp(KeyCode key) => _queue.Enqueue(new KeyEv(key, false));

    /// <summary>Presses a key in the next frame and releases it in the frame after.</summary>
    public void PressKey(KeyCode key) => _queue.Enqueue(new KeyTap(key));

    /// <summary>Types text (committed characters, as the window's text input gives them) in the next frame.</summary>
    public void TypeText(string text) => _queue.Enqueue(new CharsEv(text ?? ""));

    public void SetComposition(string text) => _queue.Enqueue(new CompositionEv(text ?? ""));

    void IInputSource.Poll(InputFrame f)
    {
        foreach (var k in _releaseNextFrame) if (f.KeysHeld.Remove(k)) f.KeysUp.Add(k);
        _releaseNextFrame.Clear();
        // Touches that ended last frame are gone; the rest stand still unless moved.
        foreach (var id in _touches.Keys.ToArray())
        {
            var t = _touches[id];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.Remove(id); continue; }
            t.Phase = TouchPhase.Stationary; t.DeltaPosition = Vector2.zero;
            _touches[id] = t;
        }
        while (_queue.Count > 0)
        {
            var ev = _queue.Dequeue();
            switch (ev)
            {
                case MouseMove m: f.MousePosition = m.P; break;
                case MouseButton b when (uint)b.Button < 3:
                    if (b.Down) { f.ButtonHeld[b.Button] = true; f.ButtonPressed[b.Button] = true; }
                    else if (f.ButtonHeld[b.Button]) { f.ButtonHeld[b.Button] = false; f.ButtonReleased[b.Button] = true; }
                    break;
                case ScrollEv s: f.Scroll += s.D; break;
                case TouchEv t:
                    if (t.Phase == TouchPhase.Began) _touches[t.Id] = new Touch { FingerId = t.Id, Position = t.P, Phase = TouchPhase.Began, TapCount = 1 };
                    else if (_touches.TryGetValue(t.Id, out var cur))
                    {
                        if (t.Phase == TouchPhase.Moved) { cur.DeltaPosition += t.P - cur.Position; cur.Position = t.P; if (cur.Phase != TouchPhase.Began) cur.Phase = TouchPhase.Moved; }
                        else cur.Phase = TouchPhase.Ended;
                        _touches[t.Id] = cur;
                    }
                    break;
                case KeyEv k:
                    if (k.Down) { f.KeysHeld.Add(k.Key); f.KeysDown.Add(k.Key); }
                    else if (f.KeysHeld.Remove(k.Key)) f.KeysUp.Add(k.Key);
                    break;
                case KeyTap k:
                    f.KeysHeld.Add(k.Key); f.KeysDown.Add(k.Key);
                    _releaseNextFrame.Add(k.Key);
                    break;
                case CharsEv c: f.Chars.Append(c.Text); break;
                case CompositionEv c: f.Composition = c.Text; break;
            }
        }
        f.Touches.Clear();
        foreach (var t in _touches.Values.OrderBy(t => t.FingerId)) f.Touches.Add(t);
    }
}
