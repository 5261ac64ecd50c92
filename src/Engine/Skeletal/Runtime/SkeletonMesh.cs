namespace Engine.Skeletal;

/// <summary>A run of the built mesh's triangles that draws from one atlas page with one blend.</summary>
public struct SkeletonSubMesh
{
    public int PageIndex;
    public SlotBlend Blend;
    public int IndexStart;
    public int IndexCount;
}

/// <summary>Builds a skeleton's triangles in skeleton space (draw order, back to front), reusing its buffers from frame to frame.</summary>
public sealed class SkeletonMesh
{
    public float[] Positions = new float[256];
    public float[] UVs = new float[256];
    public Color32[] Colors = new Color32[128];
    public int[] Indices = new int[384];
    public int VertexCount;
    public int IndexCount;
    public readonly List<SkeletonSubMesh> SubMeshes = new();

    private static readonly int[] s_quad = { 0, 1, 2, 2, 3, 0 };

    /// <summary>Rebuilds from the skeleton's current world transforms, colours and attachments.</summary>
    public void Build(Skeleton skeleton)
    {
        VertexCount = 0;
        IndexCount = 0;
        SubMeshes.Clear();
        var tint = skeleton.Color;
        foreach (var slot in skeleton.DrawOrder)
        {
            var att = slot.Attachment;
            if (att?.Region is not { } region) continue;
            var c = tint * slot.Color * att.Color;
            if (c.a <= 0) continue;
            Color32 color = c;
            int first = VertexCount;
            switch (att)
            {
                case RegionAttachment r:
                {
                    Reserve(4, 6);
                    var bone = slot.Bone;
                    var o = r.Offsets;
                    for (int i = 0; i < 4; i++)
                    {
                        float x = o[i * 2], y = o[i * 2 + 1];
                        int v = VertexCount + i;
                        Positions[v * 2] = bone.A * x + bone.B * y + bone.WorldX;
                        Positions[v * 2 + 1] = bone.C * x + bone.D * y + bone.WorldY;
                        UVs[v * 2] = r.UVs[i * 2]; UVs[v * 2 + 1] = r.UVs[i * 2 + 1];
                        Colors[v] = color;
                    }
                    VertexCount += 4;
                    AddTriangles(first, s_quad, s_quad.Length, region.PageIndex, slot.Data.Blend);
                    break;
                }
                case MeshAttachment m:
                {
                    int n = m.VertexCount;
                    Reserve(n, m.Triangles.Length);
                    if (m.WeightBones is { } wb && m.Weights is { } w)
                    {
                        int bi = 0, wi = 0;
                        for (int i = 0; i < n; i++)
                        {
                            int count = wb[bi++];
                            float px = 0, py = 0;
                            for (int k = 0; k < count; k++, wi += 3)
                            {
                                var bone = skeleton.Bones[wb[bi++]];
                                float x = w[wi], y = w[wi + 1], weight = w[wi + 2];
                                px += (bone.A * x + bone.B * y + bone.WorldX) * weight;
                                py += (bone.C * x + bone.D * y + bone.WorldY) * weight;
                            }
                            Positions[(first + i) * 2] = px; Positions[(first + i) * 2 + 1] = py;
                        }
                    }
                    else
                    {
                        var bone = slot.Bone;
                        var vs = m.Vertices;
                        for (int i = 0; i < n; i++)
                        {
                            float x = vs[i * 2], y = vs[i * 2 + 1];
                            Positions[(first + i) * 2] = bone.A * x + bone.B * y + bone.WorldX;
                            Positions[(first + i) * 2 + 1] = bone.C * x + bone.D * y + bone.WorldY;
                        }
                    }
                    Array.Copy(m.UVs, 0, UVs, first * 2, n * 2);
                    Array.Fill(Colors, color, first, n);
                    VertexCount += n;
                    AddTriangles(first, m.Triangles, m.Triangles.Length, region.PageIndex, slot.Data.Blend);
                    break;
                }
            }
        }
    }

    private void AddTriangles(int firstVertex, int[] tris, int count, int page, SlotBlend blend)
    {
        int start = IndexCount;
        for (int i = 0; i < count; i++) Indices[IndexCount++] = firstVertex + tris[i];
        if (SubMeshes.Count > 0 && SubMeshes[^1] is var last && last.PageIndex == page && last.Blend == blend)
        {
            last.IndexCount += count;
            SubMeshes[^1] = last;
        }
        else SubMeshes.Add(new SkeletonSubMesh { PageIndex = page, Blend = blend, IndexStart = start, IndexCount = count });
    }

    private void Reserve(int vertices, int indices)
    {
        int v = VertexCount + vertices;
        if (v * 2 > Positions.Length)
        {
            int size = Math.Max(v * 2, Positions.Length * 2);
            Array.Resize(ref Positions, size);
            Array.Resize(ref UVs, size);
            Array.Resize(ref Colors, size / 2);
        }
        if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(IndexCount + indices, Indices.Length * 2));
    }
}
