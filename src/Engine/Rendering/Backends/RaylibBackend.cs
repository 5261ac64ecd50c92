using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>The window's backend: draws the draw list through Raylib's batched immediate mode, uploading textures when first used or changed.</summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int MaxVerticesPerBatch = 3 * 1000;

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public int Width, Height;
    }

    private readonly List<Action<Texture2D?>> _captures = new();
    private readonly List<RlTexture> _toUnload = new();
    private Raylib_cs.Shader _grayscale;
    private bool _grayscaleLoaded;

    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    public void Draw(DrawList list)
    {
        foreach (var t in _toUnload) Raylib.UnloadTexture(t);
        _toUnload.Clear();
        int screenH = Raylib.GetScreenHeight();
        // UI triangles come in either winding; none may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Rect scissorRect = default;
        ShaderEffect effect = ShaderEffect.Normal;
        var verts = list.Vertices;
        var idx = list.Indices;
        for (int c = 0; c < list.CommandCount; c++)
        {
            var cmd = list[c];
            if (cmd.IndexCount == 0) continue;
            if (cmd.Clip != scissor || (cmd.Clip && cmd.ClipRect != scissorRect))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.Clip;
                scissorRect = cmd.ClipRect;
                if (scissor)
                {
                    int x = (int)MathF.Floor(scissorRect.x), w = (int)MathF.Ceiling(scissorRect.xMax) - x;
                    int yTop = screenH - (int)MathF.Ceiling(scissorRect.yMax), h = (int)MathF.Ceiling(scissorRect.yMax) - (int)MathF.Floor(scissorRect.y);
                    Raylib.BeginScissorMode(x, yTop, Math.Max(0, w), Math.Max(0, h));
                }
            }
            var want = cmd.Material?.Shader.Effect ?? ShaderEffect.Normal;
            if (want != effect) { SetEffect(effect, want); effect = want; }
            var tex = Upload(cmd.Texture);
            int end = cmd.IndexStart + cmd.IndexCount;
            for (int start = cmd.IndexStart; start < end; start += MaxVerticesPerBatch)
            {
                int n = Math.Min(MaxVerticesPerBatch, end - start);
                Rlgl.CheckRenderBatchLimit(n);
                // A texture change opens a draw call that may keep a stale mode; Begin then fixes the mode but
                // resets the texture, so the texture is bound again after it.
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(RlTriangles);
                Rlgl.SetTexture(tex.Id);
                for (int i = start; i < start + n; i++)
                {
                    ref var v = ref verts[idx[i]];
                    Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                    Rlgl.TexCoord2f(v.U, 1f - v.V);
                    Rlgl.Vertex2f(v.X, screenH - v.Y);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        if (scissor) Raylib.EndScissorMode();
        if (effect != ShaderEffect.Normal) SetEffect(effect, ShaderEffect.Normal);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RunCaptures();
    }

    private void SetEffect(ShaderEffect from, ShaderEffect to)
    {
        if (from == ShaderEffect.Grayscale) Raylib.EndShaderMode();
        if (from == ShaderEffect.Additive) Raylib.EndBlendMode();
        if (to == ShaderEffect.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        if (to == ShaderEffect.Grayscale)
        {
            if (!_grayscaleLoaded) { _grayscale = Raylib.LoadShaderFromMemory(null!, GrayscaleFragment); _grayscaleLoaded = true; }
            Raylib.BeginShaderMode(_grayscale);
        }
    }

    private RlTexture Upload(Texture2D t)
    {
        var g = t.BackendData as GpuTexture;
        if (g is not null && g.Version == t.Version && g.Width == t.Width && g.Height == t.Height) return g.Texture;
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
                    var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g ??= new GpuTexture();
                    g.Texture = Raylib.LoadTextureFromImage(img);
                    g.Width = t.Width; g.Height = t.Height;
                    Raylib.SetTextureFilter(g.Texture, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                    t.BackendData = g;
                }
            }
        }
        g.Version = t.Version;
        return g.Texture;
    }

    public void RequestCapture(Action<Texture2D?> onCaptured) => _captures.Add(onCaptured);

    private void RunCaptures()
    {
        if (_captures.Count == 0) return;
        var pending = _captures.ToArray();
        _captures.Clear();
        Texture2D? shot = null;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var data = new byte[img.Width * img.Height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data); }
            shot = new Texture2D(img.Width, img.Height, data) { Name = "ScreenCapture" };
        }
        finally { Raylib.UnloadImage(img); }
        foreach (var c in pending)
        {
            try { c(shot); }
            catch (Exception e) { EngineLog.Exception(e, "screen capture callback"); }
        }
    }

    public void Release(Texture2D texture)
    {
        if (texture.BackendData is GpuTexture g) { _toUnload.Add(g.Texture); texture.BackendData = null; }
    }

    public void Dispose()
    {
        foreach (var t in _toUnload) Raylib.UnloadTexture(t);
        _toUnload.Clear();
        if (_grayscaleLoaded) { Raylib.UnloadShader(_grayscale); _grayscaleLoaded = false; }
    }
}
