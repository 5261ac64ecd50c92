using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Passes a frame to the window's backend only when its draw list differs from the one last drawn (or a redraw is
/// asked for), so an idle screen costs no rasterising. The frame logic and input still run every frame.
/// </summary>
internal sealed class RedrawFilter(IRenderBackend inner, Action beginDrawing) : IRenderBackend
{
    private DrawVertex[] _vertices = [];
    private int _vertexCount;
    private int[] _indices = [];
    private int _indexCount;
    private readonly List<Snapshot> _commands = new();

    private readonly record struct Snapshot(
        int VertexStart, int VertexCount, int IndexStart, int IndexCount,
        Texture Texture, int TextureVersion, int TextureWidth, int TextureHeight,
        Material? Material, int MaterialVersion, Shader? Shader, bool Clip, Rect ClipRect);

    /// <summary>Draw the next frame even when it looks the same (resize, focus, a capture, a screenshot).</summary>
    public bool Force { get; set; }

    /// <summary>Whether the current frame reached the backend; the host presents only such frames.</summary>
    public bool Drawn { get; private set; }

    /// <summary>Frames in a row whose draw list was the same as the one before.</summary>
    public int UnchangedFrames { get; private set; }

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame() => Drawn = false;

    public void Draw(DrawList list)
    {
        if (Same(list))
        {
            UnchangedFrames++;
            if (!Force) return;
        }
        else UnchangedFrames = 0;
        Force = false;
        Remember(list);
        Begin();
        inner.Draw(list);
    }

    // A camera drawing straight onto the screen, or a blit onto it, draws this frame; a render into a texture may
    // change what the screen shows through it, so the screen list is drawn too.
    public void DrawTo(DrawList list, RenderTexture? target, Camera? camera)
    {
        if (target is null) { Begin(); Force = true; } else Force = true;
        inner.DrawTo(list, target, camera);
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        if (destination is null) { Begin(); Force = true; } else Force = true;
        inner.Blit(source, destination, material, pass);
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int x, int y) => inner.ReadPixels(source, rect, destination, x, y);

    public string? Compile(Shader shader) => inner.Compile(shader);

    public void Release(Shader shader) => inner.Release(shader);

    private void Begin()
    {
        if (Drawn) return;
        beginDrawing();
        Drawn = true;
    }

    public void RequestCapture(Action<Texture2D?> onCaptured)
    {
        Force = true;
        inner.RequestCapture(onCaptured);
    }

    public void Release(Texture texture) => inner.Release(texture);

    private bool Same(DrawList list)
    {
        if (list.CommandCount != _commands.Count || list.VertexCount != _vertexCount || list.IndexCount != _indexCount) return false;
        for (int i = 0; i < list.CommandCount; i++)
            if (Take(list[i]) != _commands[i]) return false;
        return MemoryMarshal.AsBytes(list.Vertices.AsSpan(0, list.VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount)))
            && list.Indices.AsSpan(0, list.IndexCount).SequenceEqual(_indices.AsSpan(0, _indexCount));
    }

    private void Remember(DrawList list)
    {
        _commands.Clear();
        for (int i = 0; i < list.CommandCount; i++) _commands.Add(Take(list[i]));
        if (_vertices.Length < list.VertexCount) _vertices = new DrawVertex[list.Vertices.Length];
        list.Vertices.AsSpan(0, list.VertexCount).CopyTo(_vertices);
        _vertexCount = list.VertexCount;
        if (_indices.Length < list.IndexCount) _indices = new int[list.Indices.Length];
        list.Indices.AsSpan(0, list.IndexCount).CopyTo(_indices);
        _indexCount = list.IndexCount;
    }

    private static Snapshot Take(DrawCommand c) => new(
        c.VertexStart, c.VertexCount, c.IndexStart, c.IndexCount,
        c.Texture, VersionOf(c.Texture), c.Texture?.Width ?? 0, c.Texture?.Height ?? 0,
        c.Material, c.Material?.Version ?? 0, c.Material?.Shader, c.Clip, c.ClipRect);

    // A texture's pixels or a material's values may change while the draw list stays the same (an animated material).
    private static int VersionOf(Texture? t) => t switch { Texture2D t2 => t2.Version, RenderTexture rt => rt.Version, _ => 0 };
}
