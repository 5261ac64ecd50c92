using Engine;
using Engine.UI;

/// <summary>Draws a 3D mesh through the canvas renderer of its object, centred on the mesh's bounds and scaled.</summary>
[RequireComponent(typeof(CanvasRenderer))]
public class UIMeshRenderer : Behaviour
{
    private readonly List<UIVertex> _verts = new();

    public Mesh? mesh;
    public Material? material;
    public float scale = 1;
    public CanvasRenderer? canvasRenderer;

    protected override void Awake() => canvasRenderer = GetComponent<CanvasRenderer>();

    protected override void OnEnable() => SetMesh();

    protected override void OnDisable() => canvasRenderer?.Clear();

    /// <summary>Clears the canvas renderer and, with both a mesh and a material, gives it the converted mesh and the material.</summary>
    public void SetMesh()
    {
        if (canvasRenderer is null || canvasRenderer.IsDestroyed) return;
        canvasRenderer.Clear();
        if (mesh is null || mesh.IsDestroyed || material is null || material.IsDestroyed) return;
        ConvertMesh();
        canvasRenderer.SetMaterial(material, null);
        canvasRenderer.SetVertices(_verts);
    }

    /// <summary>One quad per triangle (its first vertex twice): positions centred on the bounds and scaled, normals and UVs from the mesh, colour (0, 0, 0, 0).</summary>
    public void ConvertMesh()
    {
        _verts.Clear();
        if (mesh is null) return;
        var center = mesh.Bounds.center;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var first = Vertex(tris[i], center);
            _verts.Add(first);
            _verts.Add(first);
            _verts.Add(Vertex(tris[i + 1], center));
            _verts.Add(Vertex(tris[i + 2], center));
        }
    }

    private UIVertex Vertex(int index, Vector3 center) => new()
    {
        position = (mesh!.Vertices[index] - center) * scale,
        normal = index < mesh.Normals.Count ? mesh.Normals[index] : Vector3.zero,
        uv0 = index < mesh.UV.Count ? mesh.UV[index] : Vector2.zero,
        tangent = Vector4.zero,
        color = new Color32(0, 0, 0, 0),
    };
}
