namespace Engine;

/// <summary>The headless host's backend: keeps a copy of the last frame's draw list for tests to read.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<Action<Texture2D?>> _captures = new();

    /// <summary>The last drawn frame's draws, back to front.</summary>
    public DrawList LastFrame { get; } = new();

    /// <summary>How many frames were drawn.</summary>
    public int FramesDrawn { get; private set; }

    public void Draw(DrawList list)
    {
        LastFrame.CopyFrom(list);
        FramesDrawn++;
        if (_captures.Count == 0) return;
        var pending = _captures.ToArray();
        _captures.Clear();
        foreach (var c in pending)
        {
            try { c(null); }
            catch (Exception e) { EngineLog.Exception(e, "screen capture callback"); }
        }
    }

    public void RequestCapture(Action<Texture2D?> onCaptured) => _captures.Add(onCaptured);

    public void Release(Texture2D texture) { }

    /// <summary>The draws whose source sits on the given scene object.</summary>
    public IEnumerable<DrawCommand> DrawsOf(SceneObject o)
    {
        foreach (var c in LastFrame.Commands)
            if (c.Source is { } s && !s.IsDestroyed && ReferenceEquals(s.SceneObject, o)) yield return c;
    }

    /// <summary>The index of the first draw of the object in the frame, or -1.</summary>
    public int DrawIndexOf(SceneObject o)
    {
        var cmds = LastFrame.Commands;
        for (int i = 0; i < cmds.Count; i++)
            if (cmds[i].Source is { } s && !s.IsDestroyed && ReferenceEquals(s.SceneObject, o)) return i;
        return -1;
    }
}
