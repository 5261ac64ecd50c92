using System.Numerics;
using NVector3 = System.Numerics.Vector3;

namespace Engine;

/// <summary>Combines the meshes of a subtree that share a material into one mesh each, so a camera draws one mesh per material.</summary>
/// <remarks>
/// Every active, enabled mesh renderer below the root with a mesh becomes part of the combined mesh of its sub-mesh's
/// material, in the root's local space; the originals are disabled. The combined meshes sit on new children of the root
/// named "Combined Mesh (material)", keeping the first renderer's sorting. Later moves of the originals are not followed.
/// </remarks>
public static class StaticBatching
{
    /// <summary>Combines the subtree; answers the number of combined meshes made.</summary>
    public static int Combine(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new Dictionary<Material, (Mesh mesh, MeshRenderer first)>();
        var order = new List<Material>();
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var combined = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.IsActiveAndEnabled || r.SceneObject.Name.StartsWith("Combined Mesh", StringComparison.Ordinal)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.IsDestroyed) continue;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            var mats = r.SharedMaterials;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var mat = (mats.Length == 0 ? null : mats[Math.Min(sub, mats.Length - 1)]) ?? SpriteRenderer.DefaultMaterial;
                if (!groups.TryGetValue(mat, out var g))
                {
                    g = (new Mesh { Name = "Combined " + mat.Name }, r);
                    groups[mat] = g;
                    order.Add(mat);
                }
                Append(g.mesh, mesh, sub, m, r.Color);
            }
            combined.Add(r);
        }
        foreach (var mat in order)
        {
            var (mesh, first) = groups[mat];
            var go = new SceneObject("Combined Mesh (" + mat.Name + ")");
            go.Layer = first.SceneObject.Layer;
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var mr = go.AddComponent<MeshRenderer>();
            mr.SharedMaterial = mat;
            mr.SortingLayerName = first.SortingLayerName;
            mr.SortingOrder = first.SortingOrder;
        }
        foreach (var r in combined) r.Enabled = false;
        return order.Count;
    }

    private static void Append(Mesh into, Mesh from, int subMesh, Matrix4x4 m, Color tint)
    {
        int baseIndex = into.Vertices.Count;
        Color32 white = new(255, 255, 255, 255);
        for (int i = 0; i < from.Vertices.Count; i++)
        {
            var v = from.Vertices[i];
            var p = NVector3.Transform(new NVector3(v.x, v.y, v.z), m);
            into.Vertices.Add(new Vector3(p.X, p.Y, p.Z));
            var c = i < from.Colors.Count ? from.Colors[i] : white;
            into.Colors.Add(new Color(c.r / 255f * tint.r, c.g / 255f * tint.g, c.b / 255f * tint.b, c.a / 255f * tint.a));
            into.UV.Add(i < from.UV.Count ? from.UV[i] : Vector2.zero);
        }
        foreach (var t in from.GetTriangles(subMesh)) into.Triangles.Add(baseIndex + t);
        into.MarkChanged();
    }
}
