/*
 * Compiles shader passes into GPU programs and feeds them their uniforms. Compiled is the hub: it
 * builds a GpuShader on first use, stores it in the shader's BackendData and returns the cached
 * result, or the cached error, afterwards. While a list is drawn, UseProgram switches program and
 * blend mode and sends uniforms through SetUniform when something they depend on has changed;
 * EndProgram returns to the default state. Programs live until Release or UnloadPrograms frees
 * them. Queued triangles are flushed before a program or its uniforms change, because they are
 * drawn with whatever is set at the time of the flush.
 */
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine;

public sealed partial class RaylibBackend
{
    /// <summary>One compiled pass: the program and its uniform locations by name.</summary>
    private sealed class GpuProgram
    {
        public RlShader Shader;
        public ShaderPass Pass = null!;
        public (ShaderUniform Uniform, int Location)[] Uniforms = Array.Empty<(ShaderUniform, int)>();
        /// <summary>
        /// The Bound fields record what the program's uniforms were last filled from; UseProgram
        /// compares them to skip needless uploads.
        /// </summary>
        public Material? BoundMaterial;
        public int BoundVersion;
        public Texture? BoundTexture;
        public int BoundStamp;
        /// <summary>Whether a uniform follows the drawn texture ("_MainTex_TexelSize") or the clock ("_Time", "_ScreenParams").</summary>
        public bool UsesMainTexture, UsesClock;
        /// <summary>Extra textures are bound per batch (rlgl forgets them after each flush), so such programs bind on every draw.</summary>
        public bool HasSamplers;
    }

    private sealed class GpuShader
    {
        public GpuProgram[] Programs = Array.Empty<GpuProgram>();
        public string? Error;
        /// <summary>
        /// Marks which backend instance made the programs, since ids from another instance must not
        /// be used here.
        /// </summary>
        public RaylibBackend Owner = null!;
    }

    private readonly List<GpuShader> _compiled = new();
    private GpuProgram? _defaultProgram;

    /// <summary>Uniforms the backend fills itself rather than from the material.</summary>
    private static readonly HashSet<string> s_engineUniforms = new(StringComparer.Ordinal) { "mvp", "texture0", "colDiffuse", "matModel", "matView", "matProjection", "matNormal" };

    public string? Compile(Shader shader) => Compiled(shader).Error;

    /// <summary>
    /// Support is checked first, so an unsupported shader is not sent to the compiler.
    /// </summary>
    private bool EnsureCompiled(Shader shader) => shader.IsSupported && Compiled(shader).Error is null;

    private GpuShader Compiled(Shader shader)
    {
        if (shader.BackendData is GpuShader g && ReferenceEquals(g.Owner, this)) return g;
        g = new GpuShader { Owner = this };
        // Stored before compiling, so a failure is cached as well: a broken shader is not compiled
        // again on each draw, and stays failed until Release clears the entry.
        shader.BackendData = g;
        _compiled.Add(g);
        if (shader.Error is { } parseError) { g.Error = parseError; return g; }
        var programs = new List<GpuProgram>();
        uint defaultId = Rlgl.GetShaderIdDefault();
        for (int i = 0; i < shader.PassCount; i++)
        {
            var pass = shader.Passes[i];
            var s = Raylib.LoadShaderFromMemory(pass.Vertex, pass.Fragment);
            // Raylib hands back its default shader when compiling or linking fails, so that id
            // counts as a failure too.
            if (s.Id == 0 || s.Id == defaultId)
            {
                g.Error = $"pass {i} does not compile or link (the GPU's log is above)";
                // A shader is usable as a whole or not at all: the passes that did compile are
                // freed, and Programs stays empty so that Release does not free them twice.
                foreach (var p in programs) Raylib.UnloadShader(p.Shader);
                return g;
            }
            var uniforms = new List<(ShaderUniform, int)>();
            foreach (var u in pass.Uniforms)
            {
                if (s_engineUniforms.Contains(u.Name)) continue;
                int loc = Raylib.GetShaderLocation(s, u.Name);
                // A location of -1 means that the linked program has no such active uniform, so
                // there is nothing to set.
                if (loc >= 0) uniforms.Add((u, loc));
            }
            programs.Add(new GpuProgram
            {
                Shader = s, Pass = pass, Uniforms = uniforms.ToArray(),
                UsesMainTexture = uniforms.Any(u => u.Item1.Name == "_MainTex_TexelSize"),
                UsesClock = uniforms.Any(u => u.Item1.Name is "_Time" or "_ScreenParams"),
                HasSamplers = uniforms.Any(u => u.Item1.Type == "sampler2D"),
            });
        }
        g.Programs = programs.ToArray();
        if (shader.Name == "UI/Default" && g.Programs.Length > 0) _defaultProgram = g.Programs[0];
        return g;
    }

    private void UseProgram(Shader shader, int pass, Material mat, Texture mainTexture)
    {
        // The shader must have compiled and pass must be a valid index, because a failed shader
        // has no programs; DrawList checks with EnsureCompiled and clamps the pass before calling.
        var prog = Compiled(shader).Programs[pass];
        SetBlend(prog.Pass.Blend);
        bool changed = !ReferenceEquals(prog, _program);
        if (changed)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(prog.Shader);
            _program = prog;
        }
        // Uniforms stay while the material, its version, the texture they follow and the list being drawn stay.
        bool same = !prog.HasSamplers && ReferenceEquals(prog.BoundMaterial, mat) && prog.BoundVersion == mat.Version
            && (!prog.UsesMainTexture || ReferenceEquals(prog.BoundTexture, mainTexture))
            && (!prog.UsesClock || prog.BoundStamp == _drawStamp);
        if (same) return;
        // Triangles already queued with this program need its old values, so they are drawn before
        // any uniform changes. The flush must also come before the extra textures are bound, as it
        // would drop them.
        Rlgl.DrawRenderBatchActive();
        prog.BoundMaterial = mat;
        prog.BoundVersion = mat.Version;
        prog.BoundTexture = mainTexture;
        prog.BoundStamp = _drawStamp;
        foreach (var (u, loc) in prog.Uniforms) SetUniform(prog.Shader, loc, u, mat, mainTexture);
    }

    private void EndProgram()
    {
        if (_program is not null) { Raylib.EndShaderMode(); _program = null; }
        SetBlend(Engine.BlendMode.Alpha);
    }

    private void SetUniform(RlShader s, int loc, ShaderUniform u, Material mat, Texture mainTexture)
    {
        // A value that is missing or of an unsuitable kind falls through to a default in each case
        // below.
        mat.TryGetValue(u.Name, out var value);
        switch (u.Type)
        {
            case "float":
                Raylib.SetShaderValue(s, loc, value switch { float f => f, _ => DefaultVector(u.Name, mainTexture).x }, ShaderUniformDataType.Float);
                break;
            case "int":
            case "bool":
                // Numbers are expected as floats and are cut towards zero: 2.7 is sent as 2.
                // Anything else gives 0.
                Raylib.SetShaderValue(s, loc, value is float fi ? (int)fi : 0, ShaderUniformDataType.Int);
                break;
            case "vec2":
            {
                var v = AsVector(value) ?? DefaultVector(u.Name, mainTexture);
                Raylib.SetShaderValue(s, loc, new System.Numerics.Vector2(v.x, v.y), ShaderUniformDataType.Vec2);
                break;
            }
            case "vec3":
            {
                var v = AsVector(value) ?? DefaultVector(u.Name, mainTexture);
                Raylib.SetShaderValue(s, loc, new System.Numerics.Vector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);
                break;
            }
            case "vec4":
            {
                var v = AsVector(value) ?? DefaultVector(u.Name, mainTexture);
                Raylib.SetShaderValue(s, loc, new System.Numerics.Vector4(v.x, v.y, v.z, v.w), ShaderUniformDataType.Vec4);
                break;
            }
            case "sampler2D":
            {
                var t = value as Texture;
                // A sampler without a live texture reads white, which leaves colours unchanged
                // where the shader multiplies by it.
                if (t is null || t.IsDestroyed) t = Texture2D.WhiteTexture;
                var (tex, _) = Bind(t);
                Raylib.SetShaderValueTexture(s, loc, tex);
                break;
            }
        }
    }

    /// <summary>
    /// Widens a value to four components, so a float of 0.5 becomes (0.5, 0, 0, 0); null tells the
    /// caller to use the uniform's default.
    /// </summary>
    private static Vector4? AsVector(object? v) => v switch
    {
        Vector4 x => x,
        Color c => new Vector4(c.r, c.g, c.b, c.a),
        float f => new Vector4(f, 0, 0, 0),
        _ => null,
    };

    /// <summary>What an unset uniform holds: white for "_Color", identity for "_ST", the texture's size for "_TexelSize", the clock for "_Time".</summary>
    private static Vector4 DefaultVector(string name, Texture mainTexture)
    {
        if (name == "_Color") return new Vector4(1, 1, 1, 1);
        // At 20 seconds of game time this gives (1, 20, 40, 60).
        if (name == "_Time") { float t = Time.GameTime; return new Vector4(t / 20, t, t * 2, t * 3); }
        // A 1920 by 1080 screen gives 1920, 1080 and then one plus the size of a pixel, about
        // 1.00052 and 1.00093.
        if (name == "_ScreenParams") { float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight(); return new Vector4(w, h, 1 + 1 / w, 1 + 1 / h); }
        if (name.EndsWith("_ST", StringComparison.Ordinal)) return new Vector4(1, 1, 0, 0);
        if (name == "_MainTex_TexelSize") return mainTexture.TexelSize;
        return default;
    }

    public void Release(Shader shader)
    {
        // Data made by another backend instance is left alone, since its ids mean nothing here.
        if (shader.BackendData is not GpuShader g || !ReferenceEquals(g.Owner, this)) return;
        foreach (var p in g.Programs)
        {
            if (ReferenceEquals(p, _defaultProgram)) _defaultProgram = null;
            Raylib.UnloadShader(p.Shader);
        }
        _compiled.Remove(g);
        // With the link gone, a later use of the shader compiles it afresh.
        shader.BackendData = null;
    }

    private void UnloadPrograms()
    {
        foreach (var g in _compiled) foreach (var p in g.Programs) Raylib.UnloadShader(p.Shader);
        _compiled.Clear();
        _defaultProgram = null;
    }
}
