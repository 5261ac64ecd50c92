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
        Texture2D Texture, int TextureVersion, int TextureWidth, int TextureHeight,
        Material? Material, Shader? Shader, bool Clip, Rect ClipRect);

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
        beginDrawing();
        Drawn = true;
        inner.Draw(list);
    }

    public void RequestCapture(Action<Texture2D?> onCaptured)
    {
        Force = true;
        inner.RequestCapture(onCaptured);
    }

    public void Release(Texture2D texture) => inner.Release(texture);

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
        c.Texture, c.Texture?.Version ?? 0, c.Texture?.Width ?? 0, c.Texture?.Height ?? 0,
        c.Material, c.Material?.Shader, c.Clip, c.ClipRect);
}
