namespace Engine;

/// <summary>A vertex of the draw list: screen pixels from the bottom-left, texture UV (v up) and colour.</summary>
public struct DrawVertex
{
    public float X, Y, U, V;
    public Color32 Color;
}

/// <summary>How a draw uses the stencil buffer: not at all, writing a mask's shape (shown or not), testing against a mask, or clearing a mask's shape.</summary>
public enum StencilUse { None = 0, Write = 1, Test = 2, Erase = 3, WriteHidden = 4 }

/// <summary>One draw of the frame: a run of triangles with one texture, material and clip rectangle.</summary>
public sealed class DrawCommand
{
    public int VertexStart, VertexCount, IndexStart, IndexCount;
    public Texture Texture = null!;
    public Material? Material;
    /// <summary>The shader pass drawn; -1 draws every pass in order.</summary>
    public int Pass = -1;
    /// <summary>When set, the target is cleared to <see cref="ClearColor"/> (and its depth) before this draw; such a command may have no triangles.</summary>
    public bool ClearTarget;
    public Color ClearColor;
    /// <summary>Stencil use: 0 none; a mask writes <see cref="StencilRef"/> where it draws; masked draws test equal to it.</summary>
    public StencilUse Stencil;
    public int StencilRef;
    /// <summary>When set, pixels outside <see cref="ClipRect"/> (screen pixels) are not drawn.</summary>
    public bool Clip;
    public Rect ClipRect;
    /// <summary>The screen rectangle the vertices cover.</summary>
    public Rect Bounds;
    /// <summary>The component that produced the draw (a UI canvas renderer or a scene renderer).</summary>
    public Component? Source;
    /// <summary>The canvas whose sorting placed this draw.</summary>
    public Component? Canvas;
    public int SortingLayerValue;
    public int SortingOrder;

    internal void CopyFrom(DrawCommand o)
    {
        VertexStart = o.VertexStart; VertexCount = o.VertexCount; IndexStart = o.IndexStart; IndexCount = o.IndexCount;
        Texture = o.Texture; Material = o.Material; Pass = o.Pass; ClearTarget = o.ClearTarget; ClearColor = o.ClearColor;
        Stencil = o.Stencil; StencilRef = o.StencilRef; Clip = o.Clip; ClipRect = o.ClipRect; Bounds = o.Bounds;
        Source = o.Source; Canvas = o.Canvas; SortingLayerValue = o.SortingLayerValue; SortingOrder = o.SortingOrder;
    }
}

/// <summary>The frame's draws back to front, with their vertices and triangle indices in shared buffers.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    private int _count;

    public DrawVertex[] Vertices = new DrawVertex[1024];
    public int VertexCount;
    public int[] Indices = new int[1536];
    public int IndexCount;

    /// <summary>The draws, back to front.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands.Count == _count ? _commands : _commands.GetRange(0, _count);

    public int CommandCount => _count;

    public DrawCommand this[int i] => _commands[i];

    public void Clear() { _count = 0; VertexCount = 0; IndexCount = 0; }

    /// <summary>Starts a new draw; its vertices and indices are added after it.</summary>
    public DrawCommand Add()
    {
        if (_count == _commands.Count) _commands.Add(new DrawCommand());
        var c = _commands[_count++];
        c.VertexStart = VertexCount; c.IndexStart = IndexCount; c.VertexCount = 0; c.IndexCount = 0;
        c.Clip = false; c.Source = null; c.Canvas = null; c.Material = null; c.Pass = -1; c.ClearTarget = false;
        c.Stencil = StencilUse.None; c.StencilRef = 0; c.Texture = Texture2D.WhiteTexture;
        return c;
    }

    /// <summary>Drops the last draw (one that ended up empty).</summary>
    public void RemoveLast()
    {
        if (_count == 0) return;
        var c = _commands[--_count];
        VertexCount = c.VertexStart; IndexCount = c.IndexStart;
    }

    public void EnsureVertices(int more)
    {
        if (VertexCount + more > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + more));
    }

    public void EnsureIndices(int more)
    {
        if (IndexCount + more > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + more));
    }

    /// <summary>Adds a quad covering the target (0..width, 0..height) with UVs 0..1.</summary>
    public DrawCommand AddFullQuad(float width, float height, Texture texture, Material? material, int pass)
    {
        var c = Add();
        c.Texture = texture; c.Material = material; c.Pass = pass;
        EnsureVertices(4); EnsureIndices(6);
        int v = VertexCount;
        var white = new Color32(255, 255, 255, 255);
        Vertices[v] = new DrawVertex { X = 0, Y = 0, U = 0, V = 0, Color = white };
        Vertices[v + 1] = new DrawVertex { X = 0, Y = height, U = 0, V = 1, Color = white };
        Vertices[v + 2] = new DrawVertex { X = width, Y = height, U = 1, V = 1, Color = white };
        Vertices[v + 3] = new DrawVertex { X = width, Y = 0, U = 1, V = 0, Color = white };
        VertexCount += 4;
        int i = IndexCount;
        Indices[i] = v; Indices[i + 1] = v + 1; Indices[i + 2] = v + 2; Indices[i + 3] = v + 2; Indices[i + 4] = v + 3; Indices[i + 5] = v;
        IndexCount += 6;
        c.VertexCount = 4; c.IndexCount = 6;
        c.Bounds = new Rect(0, 0, width, height);
        return c;
    }

    /// <summary>Adds a command that clears the target.</summary>
    public void AddClear(Color color)
    {
        var c = Add();
        c.ClearTarget = true;
        c.ClearColor = color;
    }

    /// <summary>Copies another list into this one (the recording backend keeps a frame this way).</summary>
    public void CopyFrom(DrawList o)
    {
        Clear();
        EnsureVertices(o.VertexCount); EnsureIndices(o.IndexCount);
        Array.Copy(o.Vertices, Vertices, o.VertexCount); VertexCount = o.VertexCount;
        Array.Copy(o.Indices, Indices, o.IndexCount); IndexCount = o.IndexCount;
        for (int i = 0; i < o._count; i++)
        {
            if (_count == _commands.Count) _commands.Add(new DrawCommand());
            _commands[_count++].CopyFrom(o._commands[i]);
        }
    }
}
