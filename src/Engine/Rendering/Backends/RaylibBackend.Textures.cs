/*
 * Keeps GPU copies of engine textures and reads pixels back. Bind is the way in for drawing: it
 * sends a render texture to Target and a CPU texture to Upload, which create the GPU object on
 * first use, keep it in the texture's BackendData and bring its sampling settings up to date.
 * ReadPixels goes the other way, from the screen or a target into a CPU texture. Release only
 * queues handles; they are freed by the main part of the backend before its next drawing or on
 * disposal. Each entry names its owner, so data from another backend instance is not reused.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

public sealed partial class RaylibBackend
{
    private sealed class GpuTexture
    {
        public RlTexture Texture;
        /// <summary>
        /// The texture's version at the last upload; a different number means that the pixels have
        /// changed since.
        /// </summary>
        public int Version;
        public int Width, Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public RaylibBackend Owner = null!;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public RaylibBackend Owner = null!;
    }

    /// <summary>The GPU texture to sample and whether its rows are stored from the top (CPU images) so V flips.</summary>
    private (RlTexture tex, bool flipV) Bind(Texture t)
    {
        if (t is RenderTexture rt) return (Target(rt).Texture, false);
        return (Upload((Texture2D)t), true);
    }

    private RenderTexture2D Target(RenderTexture t)
    {
        if (t.BackendData is not GpuTarget g || !ReferenceEquals(g.Owner, this))
        {
            // The filter starts at -1, which equals no real mode, so the first Sampling call is
            // sure to set it.
            g = new GpuTarget { Target = LoadTarget(t.Width, t.Height), Filter = (FilterMode)(-1), Wrap = TextureWrapMode.Clamp, Owner = this };
            t.BackendData = g;
            // Triangles waiting in the batch belong to the current target and must be drawn before
            // the switch. The clear is needed because new texture memory has undefined content.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(g.Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        Sampling(g.Target.Texture, t, ref g.Filter, ref g.Wrap);
        return g.Target;
    }

    /// <summary>A colour texture with a depth and stencil renderbuffer (so masks clip inside it too); Raylib's own target when that fails.</summary>
    private static unsafe RenderTexture2D LoadTarget(int w, int h)
    {
        uint ds = GlStencil.CreateDepthStencil(w, h);
        // Without the shared buffer the target comes from Raylib.
        if (ds == 0) return Raylib.LoadRenderTexture(w, h);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // One renderbuffer holds both depth and stencil, so the same id is attached at both
        // points.
        Rlgl.FramebufferAttach(fbo, ds, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ds, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Filled in by hand in the form Raylib uses, so that its own texture mode and unload
        // functions accept it.
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RlTexture { Id = ds, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (complete) return rt;
        // Some drivers refuse this combination of attachments; the partly built target is freed
        // before falling back.
        Raylib.UnloadRenderTexture(rt);
        return Raylib.LoadRenderTexture(w, h);
    }

    /// <summary>
    /// The ref arguments hold what was last applied to this GPU texture, so the driver is called
    /// only on a change. Any filter other than Point becomes bilinear, and any wrap mode other than
    /// Repeat becomes clamp.
    /// </summary>
    private static void Sampling(RlTexture tex, Texture t, ref FilterMode filter, ref TextureWrapMode wrap)
    {
        if (filter != t.FilterMode)
        {
            filter = t.FilterMode;
            Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (wrap != t.WrapMode)
        {
            wrap = t.WrapMode;
            Raylib.SetTextureWrap(tex, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Works in three ways: an unchanged version and size return the cached texture, new pixels of
    /// the same size overwrite it in place, and a new size replaces the GPU texture.
    /// </summary>
    private RlTexture Upload(Texture2D t)
    {
        var g = t.BackendData as GpuTexture;
        if (g is not null && !ReferenceEquals(g.Owner, this)) g = null;
        if (g is not null && g.Version == t.Version && g.Width == t.Width && g.Height == t.Height)
        {
            Sampling(g.Texture, t, ref g.Filter, ref g.Wrap);
            return g.Texture;
        }
        unsafe
        {
            fixed (byte* p = t.RawPixels)
            {
                if (g is not null && g.Width == t.Width && g.Height == t.Height)
                {
                    Raylib.UpdateTexture(g.Texture, p);
                }
                else
                {
                    if (g is not null) Raylib.UnloadTexture(g.Texture);
                    // The image borrows the pinned managed pixels, so it is valid only inside the
                    // fixed block and must not be passed to UnloadImage, which would free memory
                    // that Raylib does not own.
                    var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g ??= new GpuTexture { Owner = this };
                    g.Texture = Raylib.LoadTextureFromImage(img);
                    g.Width = t.Width; g.Height = t.Height;
                    // The recorded state must match the new GPU texture: the filter counts as
                    // unknown, and the wrap mode is the one set just below.
                    g.Filter = (FilterMode)(-1);
                    g.Wrap = TextureWrapMode.Repeat;
                    Raylib.SetTextureWrap(g.Texture, TextureWrap.Repeat);
                    t.BackendData = g;
                }
            }
        }
        g.Version = t.Version;
        Sampling(g.Texture, t, ref g.Filter, ref g.Wrap);
        return g.Texture;
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int x, int y)
    {
        // Draws still waiting in the batch would otherwise be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        int sw, sh;
        byte[] rows;
        Image img;
        bool fromScreen = source is null;
        if (source is null) img = Raylib.LoadImageFromScreen();
        else img = Raylib.LoadImageFromTexture(Target(source).Texture);
        try
        {
            // The copy below counts four bytes per pixel, so other formats are converted first.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            sw = img.Width; sh = img.Height;
            rows = new byte[sw * sh * 4];
            // Copied to managed memory because the native image is freed in the finally block.
            unsafe { new ReadOnlySpan<byte>(img.Data, rows.Length).CopyTo(rows); }
        }
        finally { Raylib.UnloadImage(img); }
        // Render textures read back bottom row first; the screen image comes top row first.
        int rx = Math.Clamp((int)rect.x, 0, sw), ry = Math.Clamp((int)rect.y, 0, sh);
        // Limits the rectangle to the source: on a 100 by 50 source, a 20 by 20 rectangle at (90,
        // 40) becomes 10 by 10.
        int rw = Math.Clamp((int)rect.width, 0, sw - rx), rh = Math.Clamp((int)rect.height, 0, sh - ry);
        var part = new byte[rw * rh * 4];
        for (int row = 0; row < rh; row++)
        {
            // On a screen 600 rows high, row 10 from the bottom is stored at index 589.
            int srcRow = fromScreen ? sh - 1 - (ry + row) : ry + row;
            Array.Copy(rows, (srcRow * sw + rx) * 4, part, row * rw * 4, rw * 4);
        }
        destination.WriteRowsFromBottom(part, rw, rh, x, y);
    }

    /// <summary>
    /// The handle is queued instead of freed at once, since triangles waiting in the batch may
    /// still refer to it.
    /// </summary>
    public void Release(Texture texture)
    {
        switch (texture.BackendData)
        {
            case GpuTexture g when ReferenceEquals(g.Owner, this): _toUnload.Add(g.Texture); break;
            case GpuTarget t when ReferenceEquals(t.Owner, this): _targetsToUnload.Add(t.Target); break;
        }
        texture.BackendData = null;
    }
}
