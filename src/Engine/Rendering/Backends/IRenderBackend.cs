namespace Engine;

/// <summary>What draws a frame's draw list: the window's Raylib backend or the headless recording backend.</summary>
public interface IRenderBackend
{
    /// <summary>Draws (or records) the frame's draws back to front.</summary>
    void Draw(DrawList list);

    /// <summary>Asks for the drawn frame as a texture after this frame's drawing; null when the backend has no pixels.</summary>
    void RequestCapture(Action<Texture2D?> onCaptured);

    /// <summary>Frees backend data of a texture that is being destroyed.</summary>
    void Release(Texture2D texture);
}

/// <summary>The render backend the running host installed.</summary>
public static class RenderBackends
{
    public static IRenderBackend? Current { get; internal set; }

    internal static void Release(Texture2D t) => Current?.Release(t);
}
