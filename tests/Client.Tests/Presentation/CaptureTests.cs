/*
 * Checks screen capture and blur by reading the headless renderer's log of camera renders, blits
 * and pixel reads instead of comparing pixels. Most tests create a host, a main camera and a
 * hidden glass image, ask TextureRender to show the picture, and run frames until the callback
 * arrives. The others cover the glass effect of RootManager when a capture fails, the snapshot
 * component RenderToRawImage and the blur attached to a camera. Ownership matters throughout:
 * replaced pictures must be destroyed, temporary textures returned and the camera's own target put
 * back.
 */
using Client.Library;
using Client.Tests.Support;
using Client.Tests.UI;
using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Tests.Presentation;

public class CaptureTests
{
    /// <summary>
    /// The tag is what makes this the main camera for the capture; a test that leaves this call out
    /// has not set one up.
    /// </summary>
    private static Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    private static RawImage Glass(Canvas canvas)
    {
        var raw = UITestKit.Rect(canvas, "glass", new Vector2(10, 10), new Vector2(10, 10)).SceneObject.AddComponent<RawImage>();
        // Starts hidden so that an active object after the capture shows that the capture turned
        // it on.
        raw.SceneObject.SetActive(false);
        return raw;
    }

    [Fact]
    public void CaptureIsHalfTheScreenAndTheBlurRunsThreePassesAtTheDownSampledSize()
    {
        using var host = new ClientHost();
        host.Host.Resize(1080, 1920);
        var cam = MainCamera();
        var glass = Glass(UITestKit.Canvas());
        var tr = TextureRender.instance;
        Assert.Equal("UI/RapidBlurEffect", tr.CurShader?.Name);
        Assert.Equal(3, tr.CurShader!.PassCount);
        // Nullable, so that a callback that has not come yet can be told from one that reported
        // false.
        bool? finished = null;
        // Clears the log so that the counts below cover this capture only.
        host.Host.Renderer.ClearLog();
        tr.ShowRendererScreen(glass, true, v => finished = v);
        Assert.True(host.Host.RunUntil(() => finished is not null, 1));
        Assert.True(finished);

        var log = host.Host.Renderer.Log;
        var render = Assert.Single(log, r => r.Kind == RenderRecordKind.Camera);
        Assert.Same(cam, render.Camera);
        // Half of 1080 x 1920.
        Assert.Equal((540, 960), (render.Width, render.Height));
        var blits = host.Host.Renderer.Blits.ToList();
        // Pass 0 shrinks the picture, passes 1 and 2 then run as a pair in two rounds, and the
        // last 0 belongs to the plain copy shader, not to the blur.
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 0 }, blits.Select(b => b.Pass));
        Assert.Equal(new[] { "UI/RapidBlurEffect", "UI/RapidBlurEffect", "UI/RapidBlurEffect", "UI/RapidBlurEffect", "UI/RapidBlurEffect", "Hidden/BlitCopy" },
            blits.Select(b => b.Materials[0]));
        // The blur works at 1/32 of the half-size picture with fractions dropped: 540 / 32 =
        // 16.875 becomes 16, and 960 / 32 = 30.
        Assert.All(blits.Take(5), b => Assert.Equal((16, 30), (b.Width, b.Height)));
        Assert.Equal(0.09375f, blits[0].Floats!["_DownSampleValue"], 5);
        Assert.Equal(0.09375f, blits[1].Floats!["_DownSampleValue"], 5);
        // The first round keeps the base value of 3/32 = 0.09375; the second round adds 1 to it.
        Assert.Equal(1.09375f, blits[3].Floats!["_DownSampleValue"], 5);
        Assert.Equal((540, 960), (blits[5].Width, blits[5].Height));
        Assert.Same(glass.Texture, blits[5].Target);
        Assert.Equal(Color.white, tr.CurMaterial!.GetColor("_Color"));

        Assert.True(glass.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.one, glass.RectTransform.AnchorMax);
        // From here on the capture must leave nothing behind: no target on the camera, no active
        // texture, no held render and no temporary texture in use.
        Assert.Null(cam.TargetTexture);
        Assert.Null(RenderTexture.Active);
        Assert.Null(tr.mRender);
        Assert.Equal(0, RenderTexture.TemporaryInUse);
    }

    [Fact]
    public void ShowingTwiceReplacesTheFirstPictureAndHideWithoutShowDestroysNothing()
    {
        using var host = new ClientHost();
        MainCamera();
        var glass = Glass(UITestKit.Canvas());
        var tr = TextureRender.instance;
        var results = new List<bool>();
        // Hiding reports false before the call returns, even with no picture to remove, so no
        // frames are needed before the check.
        tr.ShowRendererScreen(glass, false, v => results.Add(v));
        Assert.Equal(new[] { false }, results);
        Assert.False(glass.SceneObject.ActiveSelf);

        tr.ShowRendererScreen(glass, true, v => results.Add(v));
        host.Host.RunUntil(() => results.Count == 2, 1);
        var first = glass.Texture!;
        tr.ShowRendererScreen(glass, true, v => results.Add(v));
        host.Host.RunUntil(() => results.Count == 3, 1);
        // The picture belongs to TextureRender, so showing again has to destroy the old texture as
        // well as replace it, or each show would leak one.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, glass.Texture);

        var second = glass.Texture!;
        tr.ShowRendererScreen(glass, false, v => results.Add(v));
        Assert.True(second.IsDestroyed);
        Assert.Null(glass.Texture);
        Assert.False(glass.SceneObject.ActiveSelf);
        Assert.Equal(new[] { false, true, true, false }, results);
    }

    [Fact]
    public void TheCaptureFollowsAResizedScreenAndWithoutIterationsOnlyDownSamples()
    {
        using var host = new ClientHost();
        MainCamera();
        var glass = Glass(UITestKit.Canvas());
        var tr = TextureRender.instance;
        // Resized after the instance was obtained, so the 400 x 300 result shows that the size is
        // read at capture time and not stored earlier.
        host.Host.Resize(800, 600);
        tr.BlurIterations = 0;
        bool done = false;
        tr.ShowRendererScreen(glass, true, _ => done = true);
        host.Host.RunUntil(() => done, 1);
        Assert.Equal((400, 300), (glass.Texture!.Width, glass.Texture.Height));
        // With no rounds only the shrinking pass and the final copy remain. The small size again
        // drops fractions: 400 / 32 = 12.5 gives 12, and 300 / 32 = 9.375 gives 9.
        Assert.Equal(new[] { 0, 0 }, host.Host.Renderer.Blits.Select(b => b.Pass));
        Assert.Equal((12, 9), (host.Host.Renderer.Blits.First().Width, host.Host.Renderer.Blits.First().Height));
    }

    [Fact]
    public void WithoutTheBlurShaderTheCaptureIsAPlainCopy()
    {
        using var host = new ClientHost();
        MainCamera();
        var glass = Glass(UITestKit.Canvas());
        var tr = TextureRender.instance;
        tr.CurShader = null;
        bool done = false;
        tr.ShowRendererScreen(glass, true, _ => done = true);
        host.Host.RunUntil(() => done, 1);
        // Without a shader there is no shrinking step either, so a single copy is the whole
        // capture.
        var blit = Assert.Single(host.Host.Renderer.Blits);
        Assert.Equal("Hidden/BlitCopy", blit.Materials[0]);
    }

    /// <summary>
    /// Two ways to fail: with false the test creates no main camera, and with true there is a
    /// camera but the blur shader's source has an unclosed brace.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedGlassCaptureLogsReleasesTheLockKeepsTheCameraAndSkipsOnFinish(bool brokenShader)
    {
        using var host = new ClientHost();
        RootManager.CreateSuperBlock();
        var rm = RootManager.instance;
        rm.CreateCanvasRoot("Main", "UILayer");
        var previous = new RenderTexture(8, 8);
        if (brokenShader)
        {
            var cam = MainCamera();
            // A target of its own lets the last check tell a restored camera from one that was
            // merely reset to null.
            cam.TargetTexture = previous;
            TextureRender.instance.CurShader = Shader.FromSource("Test/BrokenBlur", "#fragment\nvoid main() {\n");
        }
        bool called = false;
        rm.ShowGlassEffect(true, "Main", _ => called = true);
        // The lock is taken inside the call and must be released by the failure path, which runs
        // in the following frames; a leaked lock would keep the count at 1.
        Assert.Equal(1, rm.LockCount);
        host.Host.RunFrames(3);
        Assert.Equal(0, rm.LockCount);
        Assert.False(called);
        Assert.Contains(host.Errors, e => e.Contains("blurred screen capture failed"));
        if (brokenShader) Assert.Same(previous, Camera.Main!.TargetTexture);
    }

    [Fact]
    public void RenderToRawImageKeepsOneSnapshotOverManyEnables()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var raw = UITestKit.Rect(canvas, "raw", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<RawImage>();
        var owner = new SceneObject("snapshotter");
        // Kept inactive while it is put together, so that RenderTarget is already set when the
        // component is first enabled. The camera is never handed over, only placed as a child.
        owner.SetActive(false);
        var camGo = new SceneObject("cam");
        camGo.Transform.SetParent(owner.Transform, false);
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        var r2r = owner.AddComponent<RenderToRawImage>();
        r2r.RenderTarget = raw;
        var snapshots = new List<Texture>();
        for (int i = 0; i < 10; i++)
        {
            owner.SetActive(true);
            // Each enable must produce its picture at once, as no frame runs inside the loop. Each
            // disable clears the image and destroys that picture, which is checked for all ten
            // after the loop.
            snapshots.Add(raw.Texture!);
            Assert.Equal((256, 256), (raw.Texture!.Width, raw.Texture.Height));
            Assert.False(cam.Enabled);
            Assert.Null(cam.TargetTexture);
            owner.SetActive(false);
            Assert.Null(raw.Texture);
            Assert.False(raw.Enabled);
        }
        Assert.All(snapshots, t => Assert.True(t.IsDestroyed));
        owner.SetActive(true);
        Assert.Single(new[] { raw.Texture }, t => t is { IsDestroyed: false });
        Assert.Equal(0, RenderTexture.TemporaryInUse);
        var renders = host.Host.Renderer.Log.Where(l => l.Kind == RenderRecordKind.Camera && l.Camera == cam).ToList();
        // Ten enables in the loop plus the one after it, each with one render and one pixel read.
        Assert.Equal(11, renders.Count);
        Assert.All(renders, r => Assert.Equal((256, 256), (r.Width, r.Height)));
        Assert.Equal(11, host.Host.Renderer.Log.Count(l => l.Kind == RenderRecordKind.ReadPixels));
    }

    [Fact]
    public void RapidBlurEffectDrawsTheCameraPictureThroughAllPasses()
    {
        using var host = new ClientHost();
        var cam = MainCamera();
        var fx = cam.SceneObject.AddComponent<RapidBlurEffect>();
        fx.shader = Shader.Find("UI/RapidBlurEffect");
        host.Host.RunFrames(1);
        Assert.NotNull(fx._Material);
        var draw = Assert.Single(host.Host.Renderer.LastFrame.Commands, c => c.IndexCount > 0);
        // Pass -1 draws with every pass of the material, unlike the glass capture, which picks its
        // passes one by one.
        Assert.Equal(-1, draw.Pass);
        Assert.Same(fx._Material, draw.Material);
        fx.shader = Shader.FromSource("Test/NotHere", "#fragment\nnope\n");
        var plain = cam.SceneObject.AddComponent<RapidBlurEffect>();
        // The name was just given to a shader whose source cannot compile, so looking it up must
        // leave this component without a material.
        plain.shader = Shader.Find("Test/NotHere");
        Assert.Null(plain._Material);
    }
}
