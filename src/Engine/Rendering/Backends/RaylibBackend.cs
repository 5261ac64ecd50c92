/*
 * Draws the engine's draw lists through Raylib and serves blits and screen captures. Draw, DrawTo
 * and Blit all end in the private DrawList, which sets scissor, stencil, texture and program for
 * each command and passes its triangles to Triangles. The fields below mirror the GPU state so
 * that unchanged state is not set again; this holds only because the end of DrawList puts
 * everything back to the defaults it assumes at the start. Rlgl collects triangles and draws them
 * later, so a state change must first flush those queued under the old state. The calls need the
 * window's GL context.
 */
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>The window's backend: draws draw lists through Raylib's batched immediate mode with the materials' GLSL passes, into the screen or render textures.</summary>
/// <remarks>Textures upload when first used or changed; a draw with the default material and pass batches with its neighbours, any other flushes after itself.</remarks>
public sealed partial class RaylibBackend : IRenderBackend, IDisposable
{
    private const int RlTriangles = 0x0004;
    /// <summary>
    /// A multiple of three, so that splitting a long command does not cut a triangle in half.
    /// </summary>
    private const int MaxVerticesPerBatch = 3 * 1000;

    private readonly List<Action<Texture2D?>> _captures = new();
    private readonly List<RlTexture> _toUnload = new();
    private readonly List<RenderTexture2D> _targetsToUnload = new();

    // Draw state while a list is drawn.
    private int _targetHeight;
    private bool _scissor;
    private Rect _scissorRect;
    private GpuProgram? _program;
    private Engine.BlendMode _blend = Engine.BlendMode.Alpha;
    private StencilUse _stencil;
    private int _stencilRef;
    /// <summary>
    /// Goes up by one per list, so uniforms that follow the clock or the screen size are refreshed
    /// once for each list.
    /// </summary>
    private int _drawStamp;

    public void Draw(DrawList list)
    {
        // Released textures are freed before the list starts, and captures run after it, so that
        // they show the finished frame.
        FreePending();
        DrawList(list, Raylib.GetScreenHeight(), clearStencil: true);
        RunCaptures();
    }

    public void DrawTo(DrawList list, RenderTexture? target, Camera? camera)
    {
        FreePending();
        if (target is null) { DrawList(list, Raylib.GetScreenHeight(), clearStencil: true); return; }
        // Resolved before texture mode begins, because creating a target enters and leaves texture
        // mode to clear it.
        var rt = Target(target);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        try { DrawList(list, target.Height, clearStencil: true); }
        finally { Raylib.EndTextureMode(); }
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        // One list is reused for all blits and emptied first, which saves building a new one each
        // time.
        var list = _blitList;
        list.Clear();
        float w = destination?.Width ?? Raylib.GetScreenWidth(), h = destination?.Height ?? Raylib.GetScreenHeight();
        list.AddFullQuad(w, h, source, material, pass);
        DrawTo(list, destination, null);
    }

    private readonly DrawList _blitList = new();

    private void DrawList(DrawList list, int targetHeight, bool clearStencil)
    {
        _targetHeight = targetHeight;
        _drawStamp++;
        // Anything queued earlier is drawn with the state it was queued under.
        Rlgl.DrawRenderBatchActive();
        // Draws come in either winding; none may be culled.
        Rlgl.DisableBackfaceCulling();
        // The clear is skipped for lists without masks; with masks, each list must start from
        // level 0.
        if (clearStencil && HasStencil(list)) GlStencil.Clear();
        // These lines set only the record, not the GPU; they match it because the previous list
        // restored the same defaults.
        _scissor = false;
        _program = null;
        _blend = Engine.BlendMode.Alpha;
        _stencil = StencilUse.None;
        var verts = list.Vertices;
        var idx = list.Indices;
        try
        {
            for (int c = 0; c < list.CommandCount; c++)
            {
                var cmd = list[c];
                if (cmd.ClearTarget)
                {
                    // A clear acts at once while triangles wait in the batch, so earlier ones are
                    // drawn first or they would appear on top of the cleared background.
                    Rlgl.DrawRenderBatchActive();
                    var k = (Color32)cmd.ClearColor;
                    Raylib.ClearBackground(new Raylib_cs.Color(k.r, k.g, k.b, k.a));
                }
                // A command may carry nothing but a clear.
                if (cmd.IndexCount == 0) continue;
                SetScissor(cmd);
                SetStencil(cmd);
                var mat = Material.Usable(cmd.Material);
                var shader = mat.Shader;
                // A shader that cannot be used is reported and the draw goes on with the default
                // UI material.
                if (!EnsureCompiled(shader)) { shader.ReportFallback(); mat = Material.DefaultUI; shader = mat.Shader; }
                var (tex, flipV) = Bind(cmd.Texture);
                // A negative pass draws them all, and a pass that is too high is limited to the
                // last: with three passes, -1 runs 0 to 2 and 5 runs only 2.
                int first = cmd.Pass < 0 ? 0 : Math.Min(cmd.Pass, shader.PassCount - 1);
                int last = cmd.Pass < 0 ? shader.PassCount - 1 : first;
                for (int p = first; p <= last; p++)
                {
                    UseProgram(shader, p, mat, cmd.Texture);
                    Triangles(verts, idx, cmd.IndexStart, cmd.IndexCount, tex.Id, flipV);
                }
            }
        }
        finally
        {
            // Draws of one texture run on in one draw call; the texture is let go once the list is drawn.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            // Ended only after the flush above, or the last clipped triangles would be drawn
            // without their clip.
            if (_scissor) Raylib.EndScissorMode();
            _scissor = false;
            EndProgram();
            // Besides turning the test off, this turns colour output on again after a hidden mask
            // or an erase.
            SetStencil(null);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static bool HasStencil(DrawList list)
    {
        for (int i = 0; i < list.CommandCount; i++) if (list[i].Stencil != StencilUse.None) return true;
        return false;
    }

    private void Triangles(DrawVertex[] verts, int[] idx, int startIndex, int count, uint texId, bool flipV)
    {
        int end = startIndex + count;
        float h = _targetHeight;
        // Long commands go out in pieces: 7500 indices become 3000, 3000 and 1500.
        for (int start = startIndex; start < end; start += MaxVerticesPerBatch)
        {
            int n = Math.Min(MaxVerticesPerBatch, end - start);
            // Flushes beforehand if the piece does not fit in what is left of the buffer, so a
            // flush does not fall between Begin and End.
            Rlgl.CheckRenderBatchLimit(n);
            // A texture change opens a draw call that may keep a stale mode; Begin then fixes the mode but resets the
            // texture, so the texture is bound again after it.
            Rlgl.SetTexture(texId);
            Rlgl.Begin(RlTriangles);
            Rlgl.SetTexture(texId);
            for (int i = start; i < start + n; i++)
            {
                ref var v = ref verts[idx[i]];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                // CPU images are stored from the top row while V counts from the bottom, so V is
                // turned over for them; render textures already match.
                Rlgl.TexCoord2f(v.U, flipV ? 1f - v.V : v.V);
                // List coordinates start at the bottom and Raylib's at the top: on a target 600
                // high, y = 0 lands on 600.
                Rlgl.Vertex2f(v.X, h - v.Y);
            }
            Rlgl.End();
        }
    }

    private void SetScissor(DrawCommand cmd)
    {
        // The rectangle matters only while clipping is on, so two unclipped commands count as
        // equal whatever rectangles they hold.
        if (cmd.Clip == _scissor && (!cmd.Clip || cmd.ClipRect == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = cmd.Clip;
        _scissorRect = cmd.ClipRect;
        if (!_scissor) return;
        var r = _scissorRect;
        // Edges are rounded outwards so that partly covered pixels are kept. On a target 600 high,
        // x from 10.5 to 20.2 and y from 5.5 to 15.5 give x 10, width 11, top 584 and height 11.
        int x = (int)MathF.Floor(r.x), w = (int)MathF.Ceiling(r.xMax) - x;
        int yTop = _targetHeight - (int)MathF.Ceiling(r.yMax), h = (int)MathF.Ceiling(r.yMax) - (int)MathF.Floor(r.y);
        Raylib.BeginScissorMode(x, yTop, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>
    /// Null stands for no stencil, which is how DrawList restores the default at its end.
    /// </summary>
    private void SetStencil(DrawCommand? cmd)
    {
        var use = cmd?.Stencil ?? StencilUse.None;
        int reference = cmd?.StencilRef ?? 0;
        if (use == _stencil && reference == _stencilRef) return;
        Rlgl.DrawRenderBatchActive();
        _stencil = use;
        _stencilRef = reference;
        GlStencil.Apply(use, reference);
    }

    private void SetBlend(Engine.BlendMode mode)
    {
        if (mode == _blend) return;
        Rlgl.DrawRenderBatchActive();
        // Ending a blend mode returns Raylib to alpha blending, its default, which is why Alpha
        // needs no case below.
        if (_blend != Engine.BlendMode.Alpha) Raylib.EndBlendMode();
        _blend = mode;
        switch (mode)
        {
            case Engine.BlendMode.Additive: Raylib.BeginBlendMode(RlBlend.Additive); break;
            case Engine.BlendMode.Multiply: Raylib.BeginBlendMode(RlBlend.Multiplied); break;
            case Engine.BlendMode.Premultiplied: Raylib.BeginBlendMode(RlBlend.AlphaPremultiply); break;
            case Engine.BlendMode.Off:
                // The factors must be stored before the custom mode is chosen, because that is
                // when they are applied. A source factor of 1 and a destination factor of 0
                // replace what is already there.
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Raylib.BeginBlendMode(RlBlend.Custom);
                break;
        }
    }

    public void RequestCapture(Action<Texture2D?> onCaptured) => _captures.Add(onCaptured);

    private void RunCaptures()
    {
        if (_captures.Count == 0) return;
        // Taken out of the list before any callback runs, so a callback that asks for another
        // capture gets the next frame instead of changing the list being walked.
        var pending = _captures.ToArray();
        _captures.Clear();
        Texture2D? shot = null;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var data = new byte[img.Width * img.Height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data); }
            // One texture is made per frame and passed to every waiting callback, so they share
            // it.
            shot = new Texture2D(img.Width, img.Height, data) { Name = "ScreenCapture" };
        }
        finally { Raylib.UnloadImage(img); }
        foreach (var c in pending)
        {
            // A callback that throws is logged, and the rest still get their picture.
            try { c(shot); }
            catch (Exception e) { EngineLog.Exception(e, "screen capture callback"); }
        }
    }

    /// <summary>
    /// Runs between lists, when DrawList has flushed its triangles and none of them still needs
    /// these handles.
    /// </summary>
    private void FreePending()
    {
        foreach (var t in _toUnload) Raylib.UnloadTexture(t);
        _toUnload.Clear();
        foreach (var t in _targetsToUnload) Raylib.UnloadRenderTexture(t);
        _targetsToUnload.Clear();
    }

    /// <summary>
    /// Must run while the GL context still exists, since both calls free GPU objects.
    /// </summary>
    public void Dispose()
    {
        FreePending();
        UnloadPrograms();
    }
}
