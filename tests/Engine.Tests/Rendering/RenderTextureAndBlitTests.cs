/*
 * Checks render textures, blits, camera targets, image effects and pixel reads by what the
 * headless renderer records, rather than by comparing pixels. Tests perform an operation, then
 * read the renderer's log, its blit list or the commands of the last frame. Log entries add up
 * within a host, so a test that needs a fresh count clears the log or counts from a known state.
 */
using Engine;
using Engine.UI;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public class RenderTextureAndBlitTests
{
    [Fact]
    public void TemporaryTexturesAreReusedBySizeAndTrimmedWhenLeftUnused()
    {
        using var host = new HeadlessHost();
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.Same(a, b);
        // b is still in use, so the pool has to create a second texture although the size matches.
        var c = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(b, c);
        // The third argument is part of the match too: same size, but a different value, gives a
        // different texture.
        var d = RenderTexture.GetTemporary(64, 32, 16);
        Assert.NotSame(b, d);
        Assert.Equal(3, RenderTexture.TemporaryInUse);
        RenderTexture.ReleaseTemporary(b);
        // Released twice on purpose: a repeated release must not lower the count again, so four
        // calls on three textures end at 0.
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
        RenderTexture.ReleaseTemporary(d);
        Assert.Equal(0, RenderTexture.TemporaryInUse);
        host.RunFrames(30);
        Assert.True(b.IsDestroyed && c.IsDestroyed && d.IsDestroyed);
        Assert.Equal(0, RenderTexture.LiveCount);
    }

    [Fact]
    public void ReleasingAFixedTextureAsTemporaryIsRefused()
    {
        using var host = new HeadlessHost();
        using var warnings = new LogCatcher(LogType.Warning);
        var rt = new RenderTexture(8, 8);
        RenderTexture.Active = rt;
        // This texture came from the constructor and not from GetTemporary, so the call must only
        // warn and leave it active. Destroying it is what clears Active.
        RenderTexture.ReleaseTemporary(rt);
        Assert.Single(warnings.Messages);
        Assert.Same(rt, RenderTexture.Active);
        EngineObject.DestroyImmediate(rt);
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void BlitsAreRecordedWithMaterialPassAndTarget()
    {
        using var host = new HeadlessHost();
        var src = Texture2D.Solid(16, 16, new Color32(255, 255, 255, 255));
        var dst = new RenderTexture(8, 4);
        // Three #pass blocks give passes 0 to 2, so pass 2 is the last valid one and 3 is out of
        // range.
        var mat = new Material(Shader.FromSource("Test/ThreePass", "#pass\n#fragment\nvoid main(){}\n#pass\n#fragment\nvoid main(){}\n#pass\n#fragment\nvoid main(){}\n"));
        Graphics.Blit(src, dst);
        Graphics.Blit(src, dst, mat, 2);
        var blits = host.Renderer.Blits.ToList();
        Assert.Equal(2, blits.Count);
        Assert.Equal("Hidden/BlitCopy", blits[0].Materials[0]);
        Assert.Same(dst, blits[1].Target);
        Assert.Same(src, blits[1].Source);
        Assert.Equal(2, blits[1].Pass);
        Assert.Equal((8, 4), (blits[1].Width, blits[1].Height));
        Assert.Same(src, mat.MainTexture);
        // The version rises with each blit into the texture, and two have succeeded so far.
        Assert.Equal(2, dst.Version);
        using var errors = new LogCatcher();
        Graphics.Blit(src, dst, mat, 3);
        Assert.Single(errors.Messages, m => m.Contains("no pass 3"));
        Graphics.Blit(dst, dst);
        Assert.Single(errors.Messages, m => m.Contains("into itself"));
        // The refused blits left no record, so the count is still the 2 from before.
        Assert.Equal(2, host.Renderer.Blits.Count());
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItAndRenderDrawsOnDemand()
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(128, 64, 16);
        var cam = NewCamera("cam", new Vector3(0, 0, -10));
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        NewSprite("s", Vector3.zero, new Color32(0, 255, 0, 255));
        host.RunFrames(1);
        var rec = Assert.Single(host.Renderer.Log, r => r.Kind == RenderRecordKind.Camera);
        Assert.Same(rt, rec.Target);
        Assert.Same(cam, rec.Camera);
        Assert.Equal(1, rec.Draws);
        Assert.Equal(new[] { "Sprites/Default" }, rec.Materials);
        // No indexed draw may reach the screen, since the only camera renders into its texture.
        Assert.DoesNotContain(host.Renderer.LastFrame.Commands, c => c.IndexCount > 0);

        host.Renderer.ClearLog();
        // A disabled camera is skipped by the frame loop but still draws when Render is called;
        // the log was cleared so that only this shows.
        cam.Enabled = false;
        host.RunFrames(1);
        Assert.Empty(host.Renderer.Log);
        cam.Render();
        Assert.Single(host.Renderer.Log, r => r.Kind == RenderRecordKind.Camera && r.Target == rt);
    }

    private sealed class Tint : Behaviour, IImageEffect
    {
        public readonly List<(RenderTexture src, RenderTexture? dst)> Calls = new();
        public Material? Mat;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Records the arguments before blitting. A null destination stands for the screen, and
            // passing it on sends the picture there.
            Calls.Add((source, destination));
            Graphics.Blit(source, destination, Mat!, 0);
        }
    }

    [Fact]
    public void ImageEffectsGetTheCameraPictureAndDrawOnward()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera("cam", new Vector3(0, 0, -10));
        var fx = cam.SceneObject.AddComponent<Tint>();
        fx.Mat = new Material(Shader.Find("UI/Grayscale")!);
        NewSprite("s", Vector3.zero, new Color32(0, 255, 0, 255));
        host.RunFrames(1);
        var (src, dst) = Assert.Single(fx.Calls);
        // With just one effect there is no further step to feed, so it gets the screen as its
        // destination.
        Assert.Null(dst);
        Assert.Equal((640, 1136), (src.Width, src.Height));
        Assert.Single(host.Renderer.Log, r => r.Kind == RenderRecordKind.Camera && r.Target == src);
        // The effect's screen blit joins the frame's screen draws.
        var screenDraw = Assert.Single(host.Renderer.LastFrame.Commands, c => c.IndexCount > 0);
        Assert.Same(src, screenDraw.Texture);
        Assert.Equal(new[] { "UI/Grayscale" }, host.Renderer.LastFrameShaders);
        // The camera picture handed to the effect must be back in the pool when the frame has
        // ended.
        Assert.Equal(0, RenderTexture.TemporaryInUse);
    }

    [Fact]
    public void ReadPixelsReadsTheActiveTarget()
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(4, 4);
        RenderTexture.Active = rt;
        var tex = new Texture2D(4, 4);
        // Reads from RenderTexture.Active, so the target has to be set beforehand. No frame is
        // run, which leaves this read as the single log entry.
        tex.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        var rec = Assert.Single(host.Renderer.Log);
        Assert.Equal(RenderRecordKind.ReadPixels, rec.Kind);
        Assert.Same(rt, rec.Target);
    }
}
