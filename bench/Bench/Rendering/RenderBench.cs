/*
 * Times drawing on the GPU through the engine and through direct Raylib calls. Setup opens the
 * window, which the GL calls after it depend on, and then creates both sides' resources: materials
 * and grid for the engine, shaders compiled from the same pass sources for Raylib. Two benchmarks
 * draw the grid of quads and two blur a capture into another texture. They wait for the GPU with
 * GlFinish before they return, and Cleanup frees the raw resources before the host.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Client.Library;
using Engine;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Color;
using Shader = Engine.Shader;
using Texture2D = Engine.Texture2D;
using Material = Engine.Material;
using Image = Engine.UI.Image;

namespace Bench.Rendering;

/// <summary>GPU drawing in a real window (run under Xvfb): a UI frame of 2,000 graphics with 10 material switches and a
/// three-pass blur of a 540 x 960 capture, each beside Raylib drawing the same quads directly. Each operation ends with
/// glFinish, so the GPU's work counts.</summary>
/// <remarks>dotnet run -c Release --project bench/Bench -- --filter '*RenderBench*' (with DISPLAY set, e.g. xvfb-run -a).</remarks>
[MemoryDiagnoser]
public partial class RenderBench
{
    private const int Materials = 10;

    private WindowHost? _host;
    private RenderTexture? _capture, _shown;
    private readonly Raylib_cs.Shader[] _rawShaders = new Raylib_cs.Shader[Materials];
    private readonly Raylib_cs.Shader[] _rawBlur = new Raylib_cs.Shader[3];
    private Raylib_cs.Texture2D _white;
    private RenderTexture2D _rawA, _rawB, _rawCapture, _rawShown;
    private Shader? _blur;

    /// <summary>
    /// Blocks until the GPU has carried out the commands given so far; without it a benchmark would
    /// time little more than queuing them.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [GlobalSetup]
    public void Setup()
    {
        _host = new WindowHost(new HostOptions { MirrorLog = false }, 540, 960, "render bench");
        // Zero turns off the frame limit, whose waiting in EndDrawing would otherwise be part of
        // the measured time.
        Raylib.SetTargetFPS(0);
        var canvas = new SceneObject("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var tint = Shader.FromSource("Bench/Tint", "#fragment\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 _Tint;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * fragColor * _Tint; }\n");
        var mats = new Material[Materials];
        for (int m = 0; m < Materials; m++)
        {
            mats[m] = new Material(tint);
            // Each material gets its own colour: material 3 has (1, 0.3, 0.7, 1). The raw shaders
            // below get the same values.
            mats[m].SetColor("_Tint", new Color(1, m / 10f, 1 - m / 10f, 1));
        }
        MaterialGrid.Build(canvas, mats);
        // Runs a few frames ahead, so that work done only for the first ones stays out of the
        // measurement.
        for (int i = 0; i < 3; i++) _host.RunFrame();

        _white = Raylib.LoadTextureFromImage(Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255)));
        // The same source is compiled ten times, because a uniform value belongs to its program;
        // ten programs make each change a real shader switch, with no uniform to set while
        // drawing.
        for (int m = 0; m < Materials; m++)
        {
            _rawShaders[m] = Raylib.LoadShaderFromMemory(tint.Passes[0].Vertex, tint.Passes[0].Fragment);
            int loc = Raylib.GetShaderLocation(_rawShaders[m], "_Tint");
            Raylib.SetShaderValue(_rawShaders[m], loc, new System.Numerics.Vector4(1, m / 10f, 1 - m / 10f, 1), ShaderUniformDataType.Vec4);
        }

        _blur = Shader.FromSource("UI/RapidBlurEffect", File.ReadAllText(FindContent("Shaders/UI/RapidBlurEffect.shader")));
        // Blur is given just source and target, so the shader has to be set on the shared
        // TextureRender beforehand.
        TextureRender.instance.CurShader = _blur;
        _capture = new RenderTexture(540, 960, 16);
        _shown = new RenderTexture(540, 960, 16);
        Engine.Graphics.Blit(Texture2D.Solid(64, 64, new Color32(200, 120, 40, 255)), _capture);
        for (int p = 0; p < 3; p++) _rawBlur[p] = Raylib.LoadShaderFromMemory(_blur.Passes[p].Vertex, _blur.Passes[p].Fragment);
        _rawCapture = Raylib.LoadRenderTexture(540, 960);
        _rawShown = Raylib.LoadRenderTexture(540, 960);
        // The two small targets have the size of the blur's reduced image and take turns as source
        // and target in BlurThroughRaylib.
        _rawA = Raylib.LoadRenderTexture(16, 30);
        _rawB = Raylib.LoadRenderTexture(16, 30);
        GlFinish();
    }

    /// <summary>
    /// Climbs from the program's output directory towards the root and returns the first match
    /// under content/builtin, so the bench works from any build folder below it. It throws when no
    /// parent has the file.
    /// </summary>
    private static string FindContent(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", "builtin", relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>The whole UI frame: layout, draw list, and drawing through the materials.</summary>
    [Benchmark]
    public void UiFrameThroughTheEngine()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _host!.RunFrame();
        GlFinish();
        Raylib.EndDrawing();
    }

    /// <summary>The same 2,000 quads drawn straight through rlgl with the same ten shader switches.</summary>
    [Benchmark(Baseline = true)]
    public void UiQuadsThroughRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The grid is laid out from the bottom edge upwards, while Raylib counts y downwards from
        // the top, so each row is subtracted from the screen height.
        int h = Raylib.GetScreenHeight();
        for (int m = 0; m < Materials; m++)
        {
            Raylib.BeginShaderMode(_rawShaders[m]);
            Rlgl.SetTexture(_white.Id);
            Rlgl.Begin(0x0004);
            // 2,000 quads over ten shaders make 200 each, in consecutive blocks: m = 3 draws quads
            // 600 to 799, as MaterialGrid assigns its materials.
            for (int i = m * 200; i < m * 200 + 200; i++)
            {
                // Quad 41 is in column 1 of row 1, so x = 13 + 2 = 15 and y = h - (19 + 20) = h -
                // 39, its upper left corner.
                float x = i % 40 * 13 + 2, y = h - (i / 40 * 19 + 20);
                Quad(x, y, 12, 20);
            }
            Rlgl.End();
            Raylib.EndShaderMode();
        }
        // rlgl collects vertices on the CPU first; the batch has to be submitted before GlFinish
        // can wait for it.
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Six vertices form two triangles that share the diagonal from the upper left to the lower
    /// right. Both wind the same way, since back-face culling would drop a reversed one.
    /// </summary>
    private static void Quad(float x, float y, float w, float hgt)
    {
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y + hgt);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + w, y + hgt);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + w, y + hgt);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + w, y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
    }

    /// <summary>The backdrop blur: pass 0 down to 16 x 30, two rounds of passes 1 and 2, the copy back up.</summary>
    [Benchmark]
    public void BlurThroughTheEngine()
    {
        TextureRender.instance.Blur(_capture!, _shown!);
        GlFinish();
    }

    /// <summary>The same five passes and copy drawn straight through Raylib's texture modes.</summary>
    [Benchmark]
    public void BlurThroughRaylib()
    {
        Pass(_rawCapture.Texture, _rawA, _rawBlur[0], 540, 960);
        // A texture should not be read while it is drawn to, so the passes go from A to B and
        // back. After two rounds the result is in _rawA again, from where it is stretched to full
        // size.
        for (int i = 0; i < 2; i++)
        {
            Pass(_rawA.Texture, _rawB, _rawBlur[1], 16, 30);
            Pass(_rawB.Texture, _rawA, _rawBlur[2], 16, 30);
        }
        Raylib.BeginTextureMode(_rawShown);
        Raylib.DrawTexturePro(_rawA.Texture, new Rectangle(0, 0, 16, 30), new Rectangle(0, 0, 540, 960), System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndTextureMode();
        GlFinish();
    }

    /// <summary>
    /// Draws the whole source, sw by sh pixels, over the whole target through one shader; the
    /// differing sizes do the scaling, as from 540 x 960 to 16 x 30 in the first pass.
    /// </summary>
    private static void Pass(Raylib_cs.Texture2D src, RenderTexture2D dst, Raylib_cs.Shader s, int sw, int sh)
    {
        Raylib.BeginTextureMode(dst);
        Raylib.BeginShaderMode(s);
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, sw, sh), new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height), System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The unload calls need the window's GL context, so they come before the host is disposed.
        foreach (var s in _rawShaders) Raylib.UnloadShader(s);
        foreach (var s in _rawBlur) Raylib.UnloadShader(s);
        Raylib.UnloadRenderTexture(_rawA); Raylib.UnloadRenderTexture(_rawB);
        Raylib.UnloadRenderTexture(_rawCapture); Raylib.UnloadRenderTexture(_rawShown);
        Raylib.UnloadTexture(_white);
        _host?.Dispose();
    }
}
