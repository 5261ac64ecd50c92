namespace Engine;

/// <summary>What draws: the window's Raylib backend or the headless recording backend.</summary>
/// <remarks>Draw lists are in the target's pixels from its bottom-left; a null target is the screen.</remarks>
public interface IRenderBackend
{
    /// <summary>Draws (or records) the frame's screen draws back to front.</summary>
    void Draw(DrawList list);

    /// <summary>Draws a list into a render texture now (a camera with a target, an on-demand render); null draws onto the screen.</summary>
    void DrawTo(DrawList list, RenderTexture? target, Camera? camera);

    /// <summary>Draws the source over the whole destination through one pass of the material (-1: every pass); null destination is the screen.</summary>
    void Blit(Texture source, RenderTexture? destination, Material material, int pass);

    /// <summary>Copies a rectangle (pixels, y from the bottom) of a render texture (null: the screen) into a CPU texture at (x, y).</summary>
    void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int x, int y);

    /// <summary>Compiles every pass of a shader; the error text when it cannot be used, else null.</summary>
    string? Compile(Shader shader);

    /// <summary>Asks for the drawn frame as a texture after this frame's drawing; null when the backend has no pixels.</summary>
    void RequestCapture(Action<Texture2D?> onCaptured);

    /// <summary>Frees backend data of a texture that is being destroyed or released.</summary>
    void Release(Texture texture);

    /// <summary>Frees the compiled programs of a shader.</summary>
    void Release(Shader shader);
}

/// <summary>The render backend the running host installed.</summary>
public static class RenderBackends
{
    public static IRenderBackend? Current { get; internal set; }

    internal static void Release(Texture t) => Current?.Release(t);
}
