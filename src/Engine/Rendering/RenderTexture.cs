namespace Engine;

/// <summary>Pixel formats of render textures (all are 8-bit RGBA here).</summary>
public enum RenderTextureFormat { ARGB32 = 0, Default = 7 }

/// <summary>A texture cameras and blits draw into; fixed-size ones are made with new, short-lived ones come from a pool.</summary>
/// <remarks>
/// The GPU target is made by the window backend on first use; the headless backend records its use only.
/// Temporary textures go back with <see cref="ReleaseTemporary"/> and are reused by a later request of the same size,
/// depth and format; ones left unused for a few frames are destroyed.
/// </remarks>
public sealed class RenderTexture : Texture
{
    private const int FramesKeptUnused = 15;

    private sealed class PoolEntry { public RenderTexture Texture = null!; public bool InUse; public int ReleasedFrame; }

    private static readonly List<PoolEntry> s_pool = new();
    private static RenderTexture? s_active;
    private static int s_live;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size must be positive, got {width}x{height}");
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        Name = "RenderTexture";
        s_live++;
    }

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>True for a texture from <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Grows each time something is drawn into it.</summary>
    public int Version { get; internal set; }

    /// <summary>The texture draws and reads go to when no target is named; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => s_active is not null && s_active.IsDestroyed ? null : s_active;
        set => s_active = value;
    }

    /// <summary>Render textures made and not yet destroyed.</summary>
    public static int LiveCount => s_live;

    /// <summary>Temporary textures handed out and not given back.</summary>
    public static int TemporaryInUse => s_pool.Count(e => e.InUse);

    /// <summary>Takes a render texture from the pool, or makes one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        foreach (var e in s_pool)
        {
            var t = e.Texture;
            if (!e.InUse && t.Width == width && t.Height == height && t.Depth == depth && t.Format == format && !t.IsDestroyed)
            {
                e.InUse = true;
                t.FilterMode = FilterMode.Bilinear;
                return t;
            }
        }
        var rt = new RenderTexture(width, height, depth, format) { IsTemporary = true, Name = "TempBuffer" };
        s_pool.Add(new PoolEntry { Texture = rt, InUse = true });
        return rt;
    }

    /// <summary>Gives a temporary texture back to the pool; others are refused with a warning.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null) return;
        foreach (var e in s_pool)
        {
            if (!ReferenceEquals(e.Texture, texture)) continue;
            if (!e.InUse) return;
            e.InUse = false;
            e.ReleasedFrame = Time.FrameCount;
            if (ReferenceEquals(s_active, texture)) s_active = null;
            return;
        }
        EngineLog.Warning("ReleaseTemporary was given a render texture that is not temporary: {0}", texture.Name);
    }

    /// <summary>Destroys pooled textures left unused for a few frames; run at the end of every frame.</summary>
    internal static void TrimPool()
    {
        for (int i = s_pool.Count - 1; i >= 0; i--)
        {
            var e = s_pool[i];
            if (e.Texture.IsDestroyed) { s_pool.RemoveAt(i); continue; }
            if (!e.InUse && Time.FrameCount - e.ReleasedFrame > FramesKeptUnused)
            {
                s_pool.RemoveAt(i);
                DestroyImmediate(e.Texture);
            }
        }
    }

    /// <summary>Frees the GPU target; it is made again when next drawn into.</summary>
    public void Release() => RenderBackends.Release(this);

    protected override void OnDestroyed()
    {
        s_live--;
        if (ReferenceEquals(s_active, this)) s_active = null;
        RenderBackends.Release(this);
    }

    internal static void ResetAll()
    {
        s_pool.Clear();
        s_active = null;
        s_live = 0;
    }
}
