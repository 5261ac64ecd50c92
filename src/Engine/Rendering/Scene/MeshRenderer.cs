namespace Engine;

/// <summary>Draws the mesh of the object's mesh filter, sub-mesh i with material i (the last material for the rest).</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>Multiplied into the vertex colours.</summary>
    public Color Color { get; set; } = Color.white;

    protected internal override void Render(RenderContext context)
    {
        if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed) return;
        var mats = SharedMaterials;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var mat = mats.Length == 0 ? null : mats[Math.Min(i, mats.Length - 1)];
            context.DrawMesh(mesh, m, mat ?? SpriteRenderer.DefaultMaterial, null, i, Color);
        }
    }
}
