namespace Engine.UI;

/// <summary>Holds what one UI element draws: its mesh, texture, material, tint and clipping; graphics feed it, or code sets a mesh directly.</summary>
public sealed class CanvasRenderer : Component
{
    internal UIVertex[] Verts = Array.Empty<UIVertex>();
    internal int VertCount;
    internal int[] Tris = Array.Empty<int>();
    internal int TriCount;

    /// <summary>A tint multiplied into every vertex colour (selectable transitions fade it).</summary>
    public Color Color { get; set; } = Color.white;
    public float GetAlpha() => Color.a;
    public void SetAlpha(float a) { var c = Color; c.a = a; Color = c; }
    public Color GetColor() => Color;
    public void SetColor(Color c) => Color = c;

    public Material? Material { get; private set; }
    public Texture? Texture { get; private set; }
    public void SetMaterial(Material? m, Texture? t) { Material = m; Texture = t; }
    public void SetTexture(Texture? t) => Texture = t;

    /// <summary>True when the last frame found it wholly outside its clip rectangle.</summary>
    public bool Cull { get; set; }
    public bool HasRectClipping { get; internal set; }
    public Rect ClipRect { get; internal set; }

    /// <summary>The draw order in the last frame among all draws, or -1.</summary>
    public int AbsoluteDepth { get; internal set; } = -1;

    public int VertexCount => VertCount;

    /// <summary>Triangle indices as last set (three per triangle).</summary>
    public int TriangleCount => TriCount;

    /// <summary>Takes the helper's vertices and triangles.</summary>
    public void SetVertices(VertexHelper vh)
    {
        var v = vh.Vertices; var i = vh.Indices;
        if (Verts.Length < v.Count) Verts = new UIVertex[Math.Max(v.Count, Verts.Length * 2)];
        v.CopyTo(Verts); VertCount = v.Count;
        if (Tris.Length < i.Count) Tris = new int[Math.Max(i.Count, Tris.Length * 2)];
        i.CopyTo(Tris); TriCount = i.Count;
    }

    /// <summary>Takes vertices as quads, four per quad (two triangles each: 0-1-2 and 2-3-0).</summary>
    public void SetVertices(List<UIVertex> quads)
    {
        int n = quads.Count - quads.Count % 4;
        if (Verts.Length < n) Verts = new UIVertex[n];
        for (int k = 0; k < n; k++) Verts[k] = quads[k];
        VertCount = n;
        int ni = n / 4 * 6;
        if (Tris.Length < ni) Tris = new int[ni];
        for (int q = 0, t = 0; q < n; q += 4, t += 6)
        {
            Tris[t] = q; Tris[t + 1] = q + 1; Tris[t + 2] = q + 2; Tris[t + 3] = q + 2; Tris[t + 4] = q + 3; Tris[t + 5] = q;
        }
        TriCount = ni;
    }

    /// <summary>Takes a mesh's vertices, colours, UVs and triangles.</summary>
    public void SetMesh(Mesh mesh)
    {
        int n = mesh.Vertices.Count;
        if (Verts.Length < n) Verts = new UIVertex[n];
        for (int k = 0; k < n; k++)
            Verts[k] = new UIVertex
            {
                position = mesh.Vertices[k],
                color = k < mesh.Colors.Count ? mesh.Colors[k] : new Color32(255, 255, 255, 255),
                uv0 = k < mesh.UV.Count ? mesh.UV[k] : Vector2.zero,
            };
        VertCount = n;
        if (Tris.Length < mesh.Triangles.Count) Tris = new int[mesh.Triangles.Count];
        mesh.Triangles.CopyTo(Tris); TriCount = mesh.Triangles.Count;
    }

    public void Clear() { VertCount = 0; TriCount = 0; }

    /// <summary>The mesh's vertices (local space) as last set.</summary>
    public ReadOnlySpan<UIVertex> GetVertices() => Verts.AsSpan(0, VertCount);
}
