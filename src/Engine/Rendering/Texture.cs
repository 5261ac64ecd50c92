namespace Engine;

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>Base of what graphics and materials sample: CPU images (<see cref="Texture2D"/>) and GPU targets (<see cref="RenderTexture"/>).</summary>
public abstract class Texture : Asset
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Size of one texel in UVs and the size: (1/w, 1/h, w, h).</summary>
    public Vector4 TexelSize => new(1f / Math.Max(1, Width), 1f / Math.Max(1, Height), Width, Height);

    /// <summary>Backend data (the GPU copy); owned by the render backend.</summary>
    internal object? BackendData;
}
