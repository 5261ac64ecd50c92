/*
 * Checks how shader source is parsed and how materials hold, copy and share their values, using a
 * headless host whose renderer records draws instead of a window. Source text goes through
 * Shader.FromSource, which reports faults on the shader object rather than by throwing, so later
 * code can fall back to a default. Materials are then built on those shaders and followed through
 * copying, per-renderer cloning and destruction.
 */
using Engine;
using Engine.UI;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public class ShaderAndMaterialTests
{
    /// <summary>
    /// The two passes leave out different things on purpose. First has no #vertex section and
    /// Second has no #blend line, so both defaults are exercised, and neither stage carries a
    /// #version line.
    /// </summary>
    private const string TwoPasses = """
        // a comment before the first pass
        #shader Test/TwoPasses
        #pass First
        #blend additive
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Strength;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * _Tint * _Strength; }
        #pass Second
        #vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 _Offset;
        void main() { gl_Position = mvp * vec4(vertexPosition + _Offset.xyz, 1.0); }
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    [Fact]
    public void ShaderSourceGivesPassesWithTheirBlendAndUniforms()
    {
        using var host = new HeadlessHost();
        var s = Shader.FromSource("fallback name", TwoPasses);
        // The name in the #shader line wins over the argument, and the shader can be looked up
        // under it at once.
        Assert.Equal("Test/TwoPasses", s.Name);
        Assert.Same(s, Shader.Find("Test/TwoPasses"));
        Assert.Equal(2, s.PassCount);
        Assert.Equal(Engine.BlendMode.Additive, s.Passes[0].Blend);
        // Second names no blend mode and so gets Alpha; the additive mode of First does not carry
        // over.
        Assert.Equal(Engine.BlendMode.Alpha, s.Passes[1].Blend);
        Assert.Equal(new[] { "First", "Second" }, s.Passes.Select(p => p.Name));
        Assert.Contains(new ShaderUniform("float", "_Strength"), s.Passes[0].Uniforms);
        // _Offset is declared only in the vertex stage, so uniforms must be gathered from both
        // stages of a pass.
        Assert.Contains(new ShaderUniform("vec4", "_Offset"), s.Passes[1].Uniforms);
        Assert.StartsWith("#version 330", s.Passes[0].Fragment);
        // First supplies no vertex stage, so this text can only come from the default one.
        Assert.Contains("vertexTexCoord", s.Passes[0].Vertex);
        Assert.True(s.IsSupported);
        Assert.True(new Material(s).HasProperty("_Strength"));
    }

    [Theory]
    [InlineData("#pass\n#vertex\nvoid main() {}\n", "no #fragment")]
    [InlineData("#fragment\nout vec4 c;\nvoid helper() { c = vec4(1.0); }\n", "no main function")]
    [InlineData("#fragment\nvoid main() { if (true) { }\n", "unbalanced brackets")]
    [InlineData("#blend sometimes\n#fragment\nvoid main() {}\n", "unknown blend mode")]
    [InlineData("stray text\n#fragment\nvoid main() {}\n", "outside a #vertex or #fragment")]
    public void BrokenSourceGivesAnUnsupportedShaderWithItsError(string source, string error)
    {
        using var host = new HeadlessHost();
        // FromSource must return normally here: the fault is read from IsSupported and Error, and
        // an exception would fail the test.
        var s = Shader.FromSource("Test/Broken", source);
        Assert.False(s.IsSupported);
        Assert.Contains(error, s.Error);
    }

    [Fact]
    public void BuiltInShadersAreFoundAndUnknownNamesAreNot()
    {
        using var host = new HeadlessHost();
        foreach (var n in new[] { "UI/Default", "Sprites/Default", "UI/Grayscale", "UI/Additive", "UI/SdfText" })
            Assert.True(Shader.Find(n)?.IsSupported, n);
        Assert.Equal(Engine.BlendMode.Additive, Shader.Find("UI/Additive")!.Passes[0].Blend);
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void AGraphicWithABrokenShaderDrawsWithTheDefaultAndOneErrorNamesIt()
    {
        using var host = new HeadlessHost();
        // Starts catching before the shader is created, so an error logged at creation is counted
        // as well as one logged while drawing.
        using var errors = new LogCatcher();
        var broken = Shader.FromSource("Test/DoesNotCompile", "#fragment\nvoid main() {\n");
        var canvas = Engine.Tests.UI.UIKit.NewCanvas();
        var img = Engine.Tests.UI.UIKit.Add<Image>(canvas, "img", new Vector2(100, 100), new Vector2(50, 50));
        img.Material = new Material(broken);
        // Three frames show that the error is reported once and not again per frame.
        host.RunFrames(3);
        Assert.Single(host.Renderer.DrawsOf(img.SceneObject));
        Assert.Equal(new[] { "UI/Default" }, host.Renderer.LastFrameShaders);
        Assert.Single(errors.Messages, m => m.Contains("Test/DoesNotCompile"));
    }

    [Fact]
    public void MaterialBindsTexturesWithOffsetAndScaleAndCopiesEverything()
    {
        using var host = new HeadlessHost();
        var m = new Material(Shader.UIDefault);
        var t = Texture2D.Solid(2, 2, new Color32(1, 2, 3, 4));
        m.SetTexture("_MainTex", t);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureScale("_MainTex", new Vector2(2, 3));
        m.SetFloat("_Strength", 0.7f);
        m.SetColor("_Tint", Color.red);
        // The packed vector holds scale in x and y and offset in z and w, whichever setter ran
        // first.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), m.GetVector("_MainTex_ST"));
        var copy = new Material(m);
        Assert.Same(t, copy.MainTexture);
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.MainTextureOffset);
        Assert.Equal(0.7f, copy.GetFloat("_Strength"));
        Assert.Equal(Color.red, copy.GetColor("_Tint"));
        // Version has to grow on a write, so a change can be noticed by comparing two numbers.
        int v = m.Version;
        m.SetFloat("_Strength", 1);
        Assert.True(m.Version > v);
        // Destroying a material empties its properties, and Usable then answers with the default
        // UI material in its place.
        EngineObject.DestroyImmediate(m);
        Assert.False(m.HasProperty("_Strength"));
        Assert.Same(Material.DefaultUI, Material.Usable(m));
    }

    [Fact]
    public void RendererInstanceMaterialIsClonedOnceAndTheSharedOneIsNot()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Find("Sprites/Default")!) { Name = "Shared" };
        var a = NewSprite("a", Vector3.zero, new Color32(255, 0, 0, 255));
        var b = NewSprite("b", Vector3.zero, new Color32(255, 0, 0, 255));
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The first read of Material clones the shared one and puts the clone in its place, which
        // is why SharedMaterial returns the instance from then on. Renderer b has not read
        // Material yet and still holds the shared object.
        var inst = a.Material!;
        Assert.NotSame(shared, inst);
        Assert.Same(inst, a.Material);
        Assert.Same(inst, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        inst.SetFloat("_X", 1);
        // An unset float reads as 0, so this shows that the write to the instance did not reach
        // the shared material.
        Assert.Equal(0, shared.GetFloat("_X"));

        var given = new Material(shared) { Name = "Given" };
        // Assigning through Material also ends in a private instance: the renderer does not keep
        // the given object, and later reads return the same clone.
        b.Material = given;
        Assert.NotSame(given, b.SharedMaterial);
        Assert.Same(b.SharedMaterial, b.Material);

        // The renderer owns its instance, which dies with it, while the shared material survives
        // because others may use it.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.True(inst.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }
}
