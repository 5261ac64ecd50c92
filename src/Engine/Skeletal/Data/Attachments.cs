namespace Engine.Skeletal;

/// <summary>Something a slot shows: a textured quad or a mesh.</summary>
public abstract class Attachment
{
    protected Attachment(string name) => Name = name;

    public string Name { get; }

    /// <summary>The atlas region it draws; none draws nothing.</summary>
    public AtlasRegion? Region { get; internal set; }

    /// <summary>The region's name in the atlas.</summary>
    public string RegionName { get; internal set; } = "";

    public Color Color { get; set; } = Color.white;

    public override string ToString() => Name;
}

/// <summary>A rectangle of an atlas region placed in its bone's space.</summary>
public sealed class RegionAttachment : Attachment
{
    /// <summary>Corner offsets in bone space (bottom-left, top-left, top-right, bottom-right; x, y pairs).</summary>
    internal readonly float[] Offsets = new float[8];

    /// <summary>Texture coordinates of the same corners (v up).</summary>
    internal readonly float[] UVs = new float[8];

    public RegionAttachment(string name) : base(name) { }

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>Computes the corner offsets and UVs from the placement and the region (whitespace trimmed by the packer is left out).</summary>
    internal void UpdateOffsets()
    {
        float l = 0, b = 0, r = 1, t = 1;
        if (Region is { } reg && reg.OriginalWidth > 0 && reg.OriginalHeight > 0)
        {
            l = reg.OffsetX / reg.OriginalWidth;
            b = reg.OffsetY / reg.OriginalHeight;
            r = (reg.OffsetX + reg.Width) / reg.OriginalWidth;
            t = (reg.OffsetY + reg.Height) / reg.OriginalHeight;
        }
        float x0 = (l - 0.5f) * Width * ScaleX, x1 = (r - 0.5f) * Width * ScaleX;
        float y0 = (b - 0.5f) * Height * ScaleY, y1 = (t - 0.5f) * Height * ScaleY;
        float rad = Rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Span<float> xs = stackalloc float[] { x0, x0, x1, x1 };
        Span<float> ys = stackalloc float[] { y0, y1, y1, y0 };
        for (int i = 0; i < 4; i++)
        {
            Offsets[i * 2] = xs[i] * cos - ys[i] * sin + X;
            Offsets[i * 2 + 1] = xs[i] * sin + ys[i] * cos + Y;
        }
        for (int i = 0; i < 4; i++)
        {
            var (u, v) = Region is { } rg ? rg.MapUV(i is 2 or 3 ? 1 : 0, i is 1 or 2 ? 1 : 0) : (i is 2 or 3 ? 1f : 0f, i is 1 or 2 ? 1f : 0f);
            UVs[i * 2] = u; UVs[i * 2 + 1] = v;
        }
    }
}

/// <summary>Triangles over an atlas region whose vertices follow one bone, or several bones by weight.</summary>
public sealed class MeshAttachment : Attachment
{
    public MeshAttachment(string name) : base(name) { }

    /// <summary>Texture coordinates within the region, 0..1, v up (x, y pairs).</summary>
    public float[] RegionUVs { get; internal set; } = Array.Empty<float>();

    /// <summary>Texture coordinates within the atlas page (x, y pairs).</summary>
    internal float[] UVs { get; private set; } = Array.Empty<float>();

    public int[] Triangles { get; internal set; } = Array.Empty<int>();

    /// <summary>Unweighted: x, y pairs in the slot bone's space. Weighted: see <see cref="Weights"/>.</summary>
    public float[] Vertices { get; internal set; } = Array.Empty<float>();

    /// <summary>For weighted meshes: per vertex, the count of influences, then (bone index, x, y, weight) for each.</summary>
    public int[]? WeightBones { get; internal set; }

    /// <summary>For weighted meshes: (x, y, weight) of each influence, in order.</summary>
    public float[]? Weights { get; internal set; }

    public int VertexCount { get; internal set; }

    public bool IsWeighted => WeightBones is not null;

    internal void UpdateUVs()
    {
        UVs = new float[RegionUVs.Length];
        for (int i = 0; i + 1 < RegionUVs.Length; i += 2)
        {
            var (u, v) = Region is { } r ? r.MapUV(RegionUVs[i], RegionUVs[i + 1]) : (RegionUVs[i], RegionUVs[i + 1]);
            UVs[i] = u; UVs[i + 1] = v;
        }
    }
}
