namespace Engine;

/// <summary>
/// Button and key transitions in the order the window delivered them. A frame takes them in order up to the first one
/// its state cannot hold (a second press or release of the same button or key); the rest wait for the next frame, so
/// a press and release between two frames still give down, up and a click, and nothing is merged away.
/// </summary>
public sealed class InputEventQueue
{
    private readonly record struct Transition(bool IsKey, int Code, bool Down);

    private readonly object _gate = new();
    private readonly List<Transition> _pending = new();

    /// <summary>Transitions not yet taken by a frame.</summary>
    public int Count { get { lock (_gate) return _pending.Count; } }

    public void Button(int button, bool down)
    {
        if ((uint)button >= 3) return;
        lock (_gate) _pending.Add(new Transition(false, button, down));
    }

    public void Key(KeyCode key, bool down)
    {
        lock (_gate) _pending.Add(new Transition(true, (int)key, down));
    }

    /// <summary>Applies the transitions this frame can hold to its held, pressed and released state.</summary>
    public void ApplyTo(InputFrame f)
    {
        lock (_gate)
        {
            int taken = 0;
            for (; taken < _pending.Count; taken++)
            {
                var t = _pending[taken];
                if (t.IsKey ? !ApplyKey(f, (KeyCode)t.Code, t.Down) : !ApplyButton(f, t.Code, t.Down)) break;
            }
            _pending.RemoveRange(0, taken);
        }
    }

    /// <summary>Forgets transitions not yet applied.</summary>
    public void Clear()
    {
        lock (_gate) _pending.Clear();
    }

    private static bool ApplyButton(InputFrame f, int b, bool down)
    {
        if (down)
        {
            if (f.ButtonPressed[b] || f.ButtonReleased[b]) return false;
            if (f.ButtonHeld[b]) return true; // already down: a repeated press changes nothing
            f.ButtonHeld[b] = true;
            f.ButtonPressed[b] = true;
            return true;
        }
        if (f.ButtonReleased[b]) return false;
        if (!f.ButtonHeld[b]) return true;
        f.ButtonHeld[b] = false;
        f.ButtonReleased[b] = true;
        return true;
    }

    private static bool ApplyKey(InputFrame f, KeyCode key, bool down)
    {
        if (down)
        {
            if (f.KeysDown.Contains(key) || f.KeysUp.Contains(key)) return false;
            if (f.KeysHeld.Contains(key)) return true;
            f.KeysHeld.Add(key);
            f.KeysDown.Add(key);
            return true;
        }
        if (f.KeysUp.Contains(key)) return false;
        if (!f.KeysHeld.Remove(key)) return true;
        f.KeysUp.Add(key);
        return true;
    }
}
