namespace Engine;

/// <summary>
/// Turns what the window reports once a frame about keys (the keys pressed since the last poll, in order, and the keys
/// down now) into transitions, so that a key pressed and released between two polls still goes down and up.
/// </summary>
public sealed class WindowKeyTransitions
{
    private readonly HashSet<KeyCode> _held = new();

    public void Update(InputEventQueue queue, IReadOnlyList<KeyCode> pressedInOrder, IReadOnlySet<KeyCode> downNow)
    {
        foreach (var key in pressedInOrder)
        {
            if (_held.Contains(key)) queue.Key(key, false); // released and pressed again since the last poll
            queue.Key(key, true);
            _held.Add(key);
        }
        foreach (var key in _held.Where(k => !downNow.Contains(k)).ToArray())
        {
            queue.Key(key, false);
            _held.Remove(key);
        }
        foreach (var key in downNow)
            if (_held.Add(key)) queue.Key(key, true); // a press the window's queue had no room for
    }
}
