/*
 * Builds small scenes with RenderKit, runs frames and checks where and in what order the headless
 * renderer drew each object. Expected positions are pixels on a screen 640 wide and 1136 high, so
 * its centre is (320, 568). Order is compared through DrawIndexOf, where a lower index means drawn
 * earlier and therefore underneath. Each test opens its own host before it creates objects and
 * disposes it at the end.
 */
using Engine;
using Engine.UI;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public class CameraDrawingTests
{
    [Fact]
    public void OrthographicCameraMapsWorldUnitsByItsSize()
    {
        using var host = new HeadlessHost();
        NewCamera("cam", new Vector3(0, 0, -10), size: 5);
        var s = NewSprite("s", new Vector3(1, 0, 0), new Color32(255, 0, 0, 255));
        host.RunFrames(1);
        var d = Assert.Single(host.Renderer.DrawsOf(s.SceneObject));
        // An orthographic size is half the visible height, so size 5 shows 10 units on 1136
        // pixels, or 113.6 pixels per unit. The sprite at x = 1 is thus centred at 433.6.
        float ppu = 1136f / 10f;
        Assert.Equal(320 + ppu, d.Bounds.center.x, 1);
        Assert.Equal(568, d.Bounds.center.y, 1);
        Assert.Equal(ppu, d.Bounds.width, 1);
        Assert.Equal(ppu, d.Bounds.height, 1);
    }

    [Fact]
    public void PerspectiveCameraShrinksWithDistanceAndDropsWhatIsBehindIt()
    {
        using var host = new HeadlessHost();
        NewCamera("cam", new Vector3(0, 0, -10), orthographic: false, fov: 60);
        var near = NewMesh("near", Vector3.zero, Quad(new Color32(0, 0, 255, 255)), new Vector3(2, 2, 1));
        var far = NewMesh("far", new Vector3(0, 0, 10), Quad(new Color32(0, 0, 255, 255)), new Vector3(2, 2, 1));
        var behind = NewMesh("behind", new Vector3(0, 0, -20), Quad(new Color32(0, 0, 255, 255)));
        host.RunFrames(1);
        // Visible height at distance 10 is 2 x 10 x tan 30°, about 11.55 units, so a quad 2 units
        // high covers about 197 pixels. The far one, at distance 20, gets half of that.
        float expected = 2 / (2 * 10 * MathF.Tan(30 * MathF.PI / 180)) * 1136;
        var dn = Assert.Single(host.Renderer.DrawsOf(near.SceneObject));
        var df = Assert.Single(host.Renderer.DrawsOf(far.SceneObject));
        Assert.Equal(expected, dn.Bounds.height, 0);
        Assert.Equal(expected / 2, df.Bounds.height, 0);
        Assert.Empty(host.Renderer.DrawsOf(behind.SceneObject));
        // Far first.
        Assert.True(host.Renderer.DrawIndexOf(far.SceneObject) < host.Renderer.DrawIndexOf(near.SceneObject));
    }

    [Fact]
    public void RenderersSortByLayerOrderThenDistanceAndCullingMaskFilters()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera("cam", new Vector3(0, 0, -10));
        var a = NewSprite("a", Vector3.zero, new Color32(255, 0, 0, 255));
        var b = NewSprite("b", Vector3.zero, new Color32(255, 0, 0, 255), order: 1);
        var c = NewSprite("c", new Vector3(0, 0, 5), new Color32(255, 0, 0, 255));
        // The order of -5 would put this sprite first if layers were ignored; it is expected last
        // because the sorting layer is compared before the order.
        var d = NewSprite("d", Vector3.zero, new Color32(255, 0, 0, 255), order: -5, layer: "UILayer");
        var hidden = NewSprite("hidden", Vector3.zero, new Color32(255, 0, 0, 255));
        hidden.SceneObject.Layer = 4;
        // Clears bit 4 alone, so only objects on layer 4 are left out. Such an object has no draw,
        // which DrawIndexOf reports as -1.
        cam.CullingMask = ~(1 << 4);
        host.RunFrames(1);
        int Idx(Component r) => host.Renderer.DrawIndexOf(r.SceneObject);
        // c and a share layer and order, so distance decides: c is 15 from the camera, a is 10,
        // and the farther one is drawn first.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { Idx(c), Idx(a), Idx(b), Idx(d) });
        Assert.Equal(-1, Idx(hidden));
        Assert.True(c.LastDrawOrder < a.LastDrawOrder);
    }

    [Fact]
    public void CamerasDrawByDepthAndOverlayCanvasesLast()
    {
        using var host = new HeadlessHost();
        var front = NewCamera("front", new Vector3(0, 0, -10), depth: 1);
        // Created second but with the lower depth, so it must draw first; creation order would
        // give the opposite result.
        var back = NewCamera("back", new Vector3(100, 0, -10), depth: 0);
        back.CullingMask = 1 << 8;
        front.CullingMask = 1 << 9;
        // The order of 10 counts only among the renderers of its own camera, so inFront, with
        // order 0, still draws later.
        var inBack = NewSprite("inBack", new Vector3(100, 0, 0), new Color32(255, 0, 0, 255), order: 10);
        inBack.SceneObject.Layer = 8;
        var inFront = NewSprite("inFront", Vector3.zero, new Color32(255, 0, 0, 255));
        inFront.SceneObject.Layer = 9;
        var overlay = Engine.Tests.UI.UIKit.NewCanvas("overlay");
        var img = Engine.Tests.UI.UIKit.Add<Image>(overlay, "img", new Vector2(50, 50), new Vector2(10, 10));
        host.RunFrames(2);
        int Idx(Component r) => host.Renderer.DrawIndexOf(r.SceneObject);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { Idx(inBack), Idx(inFront), Idx(img) });
    }

    [Fact]
    public void ScreenSpaceCameraCanvasSortsAmongTheCamerasRenderers()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera("cam", new Vector3(0, 0, -10));
        var canvasGo = new SceneObject("canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // The plane is 5 from the camera and the sprites are 10 away. By distance alone the image
        // would cover both, yet the sprite with order 1 must draw after it.
        canvas.PlaneDistance = 5;
        var img = Engine.Tests.UI.UIKit.Add<Image>(canvas, "img", new Vector2(320, 568), new Vector2(100, 100));
        var behind = NewSprite("behind", Vector3.zero, new Color32(255, 0, 0, 255), order: -1);
        var inFront = NewSprite("inFront", Vector3.zero, new Color32(255, 0, 0, 255), order: 1);
        host.RunFrames(2);
        int Idx(Component r) => host.Renderer.DrawIndexOf(r.SceneObject);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { Idx(behind), Idx(img), Idx(inFront) });
        // The canvas covers the screen through the camera: its centred image stays centred and 100 px wide.
        var d = Assert.Single(host.Renderer.DrawsOf(img.SceneObject));
        Assert.Equal(320, d.Bounds.center.x, 0);
        Assert.Equal(100, d.Bounds.width, 0);
    }

    [Fact]
    public void WorldSpaceCanvasIsPlacedInTheWorldAndDrawnThroughItsCamera()
    {
        using var host = new HeadlessHost();
        var cam = NewCamera("cam", new Vector3(0, 0, -10));
        var go = new SceneObject("world", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(200, 100);
        // Brings canvas units to world units: 200 x 100 becomes 2 x 1, which at 113.6 pixels per
        // unit is about 227 x 114 pixels.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.Position = new Vector3(1, 0, 0);
        var img = Engine.Tests.UI.UIKit.Add<Image>(canvas, "img", Vector2.zero, new Vector2(200, 100));
        ((RectTransform)img.Transform).AnchorMin = ((RectTransform)img.Transform).AnchorMax = new Vector2(0.5f, 0.5f);
        host.RunFrames(2);
        var d = Assert.Single(host.Renderer.DrawsOf(img.SceneObject));
        float ppu = 1136f / 10f;
        Assert.Equal(2 * ppu, d.Bounds.width, 0);
        Assert.Equal(ppu, d.Bounds.height, 0);
        Assert.Equal(320 + ppu, d.Bounds.center.x, 0);
        cam.Enabled = false;
        host.RunFrames(1);
        // With its camera off, the canvas must no longer appear at its size of about 227 pixels;
        // the check tolerates draws up to 10 pixels wide.
        Assert.DoesNotContain(host.Renderer.DrawsOf(img.SceneObject), c => c.Bounds.width > 10);
    }
}
