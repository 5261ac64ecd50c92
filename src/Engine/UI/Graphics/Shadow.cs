/*
 * Mesh effects that draw tinted, shifted copies of a graphic behind it. ModifyMesh records the
 * original vertex and index counts, AddCopy appends copies to the same lists, and
 * MoveOriginalToEnd then reorders them so that the original is drawn last.
 */
namespace Engine.UI;

/// <summary>Adds a copy of the graphic's mesh behind it, offset and tinted.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _color = new(0, 0, 0, 0.5f);
    private Vector2 _distance = new(1, -1);

    public Color EffectColor { get => _color; set { _color = value; Graphic?.SetVerticesDirty(); } }
    public Vector2 EffectDistance { get => _distance; set { _distance = value; Graphic?.SetVerticesDirty(); } }
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>
    /// The counts must be those of the original mesh, which has to be still at the front of both
    /// lists; otherwise earlier copies would be copied too.
    /// </summary>
    protected void AddCopy(List<UIVertex> verts, List<int> indices, int vertCount, int indexCount, Vector2 offset)
    {
        int start = verts.Count;
        for (int i = 0; i < vertCount; i++)
        {
            var v = verts[i];
            v.position = new Vector3(v.position.x + offset.x, v.position.y + offset.y, v.position.z);
            Color32 c = _color;
            // Scales the effect's alpha by the vertex's, so the copy fades with the graphic: 200
            // with a vertex alpha of 128 gives 100.
            if (UseGraphicAlpha) c.a = (byte)(c.a * verts[i].color.a / 255);
            v.color = c;
            verts.Add(v);
        }
        for (int i = 0; i < indexCount; i++) indices.Add(start + indices[i]);
    }

    /// <summary>Puts the copies first so the original draws over them.</summary>
    protected static void MoveOriginalToEnd(List<UIVertex> verts, List<int> indices, int vertCount, int indexCount)
    {
        var ov = verts.GetRange(0, vertCount); var oi = indices.GetRange(0, indexCount);
        verts.RemoveRange(0, vertCount); indices.RemoveRange(0, indexCount);
        // Only the copies remain, and their vertices have moved down by vertCount. For one quad
        // with one copy, copy indices 4..7 become 0..3 and the original's become 4..7.
        for (int i = 0; i < indices.Count; i++) indices[i] -= vertCount;
        int start = verts.Count;
        verts.AddRange(ov);
        foreach (var i in oi) indices.Add(start + i);
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var verts = vh.Vertices; var idx = vh.Indices;
        // Take the counts before AddCopy makes the lists grow.
        int n = verts.Count, ni = idx.Count;
        AddCopy(verts, idx, n, ni, _distance);
        MoveOriginalToEnd(verts, idx, n, ni);
    }
}

/// <summary>An outline: four offset copies of the graphic's mesh behind it.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var verts = vh.Vertices; var idx = vh.Indices;
        int n = verts.Count, ni = idx.Count;
        // The four sign combinations put a copy on each diagonal, so the signs of the distance
        // don't affect which offsets are used. A 4-vertex quad ends up with 20 vertices.
        var d = EffectDistance;
        AddCopy(verts, idx, n, ni, new Vector2(d.x, d.y));
        AddCopy(verts, idx, n, ni, new Vector2(d.x, -d.y));
        AddCopy(verts, idx, n, ni, new Vector2(-d.x, d.y));
        AddCopy(verts, idx, n, ni, new Vector2(-d.x, -d.y));
        MoveOriginalToEnd(verts, idx, n, ni);
    }
}
