namespace Engine;

/// <summary>Triangles with per-vertex position, normal, colour and UV, in one or more sub-meshes (one material each).</summary>
/// <remarks><see cref="Triangles"/> is sub-mesh 0; <see cref="SetTriangles"/> and <see cref="GetTriangles"/> reach the others.</remarks>
public sealed class Mesh : Asset
{
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    public List<Vector3> Vertices { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color32> Colors { get; } = new();
    public List<Vector2> UV { get; } = new();

    /// <summary>The triangle indices of sub-mesh 0.</summary>
    public List<int> Triangles => _subMeshes[0];

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count < value) _subMeshes.Add(new List<int>());
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
        }
    }

    /// <summary>Grows on every change made through the mesh's methods.</summary>
    public int Version { get; private set; }

    public void SetTriangles(IEnumerable<int> triangles, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= SubMeshCount) SubMeshCount = subMesh + 1;
        var list = _subMeshes[subMesh];
        list.Clear();
        list.AddRange(triangles);
        Version++;
    }

    public IReadOnlyList<int> GetTriangles(int subMesh) => subMesh >= 0 && subMesh < _subMeshes.Count ? _subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>All triangle indices, sub-meshes in order.</summary>
    public int[] AllTriangles => _subMeshes.SelectMany(s => s).ToArray();

    /// <summary>The box around the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Vertices.Count == 0) return default;
            var min = Vertices[0]; var max = min;
            foreach (var v in Vertices)
            {
                min = new Vector3(Math.Min(min.x, v.x), Math.Min(min.y, v.y), Math.Min(min.z, v.z));
                max = new Vector3(Math.Max(max.x, v.x), Math.Max(max.y, v.y), Math.Max(max.z, v.z));
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Marks the lists changed after writing them directly.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        Vertices.Clear(); Normals.Clear(); Colors.Clear(); UV.Clear();
        _subMeshes.Clear(); _subMeshes.Add(new List<int>());
        Version++;
    }
}
