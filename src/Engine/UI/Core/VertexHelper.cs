namespace Engine.UI;

/// <summary>Builds a UI mesh: vertices and triangles that graphics fill and mesh effects change.</summary>
public sealed class VertexHelper : IDisposable
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _verts;
    internal List<int> Indices => _indices;

    public void Clear() { _verts.Clear(); _indices.Clear(); }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];
    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _verts.Add(new UIVertex { position = position, color = color, uv0 = uv0 });
    public void AddVert(UIVertex v) => _verts.Add(v);

    public void AddTriangle(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right order) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        int start = _verts.Count;
        for (int i = 0; i < 4; i++) _verts.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = _verts.Count;
        _verts.AddRange(verts);
        foreach (var i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a list of triangles given as three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        int start = _verts.Count;
        _verts.AddRange(verts);
        for (int i = 0; i < verts.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Fills the list with the triangles' vertices, three per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_verts[i]);
    }

    public void FillMesh(Mesh mesh)
    {
        mesh.Clear();
        foreach (var v in _verts) { mesh.Vertices.Add(v.position); mesh.Colors.Add(v.color); mesh.UV.Add(v.uv0); }
        mesh.Triangles.AddRange(_indices);
    }

    public void Dispose() => Clear();
}
