/*
 * Renders small scenes in a real window, saves a screenshot and judges the effects by its pixels.
 * Shoot opens the window, resets the client's statics, runs the scene's build callback and returns
 * the picture once the given number of frames has been drawn. Stripes and Stretch help to build
 * scenes, and Roughness turns a band of rows into one number, so that blurred and sharp pictures
 * can be compared. Pixel coordinates count from the bottom left of a 540 x 960 window.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The blurred backdrop and the stencil-masked circle drawn in a real window.</summary>
public class EffectScreenshotTests
{
    /// <summary>
    /// The build callback runs only after the host exists and the statics are reset, because the
    /// scene objects belong to that host. A larger frame count gives effects that need several
    /// frames time to finish before the picture is taken.
    /// </summary>
    private static Texture2D Shoot(string name, Action build, int frames)
    {
        // The GUID keeps simultaneous or repeated runs from reading each other's picture.
        var path = Path.Combine(Path.GetTempPath(), "client-tests", $"{name}-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var host = new WindowHost(new HostOptions { MirrorLog = false }, 540, 960, name))
        {
            ClientStatics.ResetAll();
            build();
            host.ScreenshotPath = path;
            host.ScreenshotAfterFrames = frames;
            host.Run(quitAfterSeconds: 20);
        }
        // Reached after the using block has closed the window. If the run ended without a picture,
        // the test stops here instead of failing on the read.
        Assert.True(File.Exists(path), "no screenshot was written");
        var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        // A copy under a fixed name stays behind for looking at after a failure and is overwritten
        // by the next run, while the uniquely named file is deleted.
        File.Copy(path, Path.Combine(Path.GetTempPath(), "client-tests", $"last-{name}.png"), true);
        File.Delete(path);
        return shot;
    }

    private static RectTransform Stretch(Component parent, string name)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)go.Transform;
        // With the anchors on the parent's opposite corners, SizeDelta is the difference from the
        // parent's size, so zero means exactly as large as the parent.
        rt.AnchorMin = Vector2.zero; rt.AnchorMax = Vector2.one; rt.SizeDelta = Vector2.zero;
        return rt;
    }

    /// <summary>Mean absolute difference of horizontally neighbouring pixels in a band of rows.</summary>
    private static double Roughness(Texture2D shot, int y0, int y1)
    {
        // Each pair adds the differences of three channels, so a black to white edge counts 765.
        // Stripes 12 px wide have one edge in 12 pairs, about 64 on average, while a flat area
        // gives 0. The band needs at least one row, since with n at 0 the result is NaN.
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = 0; x + 1 < shot.Width; x++)
            {
                var a = shot.GetPixel32(x, y); var b = shot.GetPixel32(x + 1, y);
                sum += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void BlurredBackdropIsSmootherThanTheScreenAndTinted()
    {
        // Null means that the callback never ran; Assert.True rejects null as well as false.
        bool? finished = null;
        var source = Shoot("stripes", () => Stripes(), 5);
        var shot = Shoot("glass", () =>
        {
            Stripes();
            var overlay = new SceneObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
            overlay.SortingOrder = 10;
            var glass = Stretch(overlay, "Glass").SceneObject.AddComponent<RawImage>();
            // The glass starts inactive, so the tint looked for below can appear only if
            // ShowRendererScreen brings it into view.
            glass.SceneObject.SetActive(false);
            var tr = TextureRender.instance;
            tr.tintColor = new Color(1, 0.6f, 0.6f, 1);
            tr.ShowRendererScreen(glass, true, v => finished = v);
        }, 12);
        Assert.True(finished);
        double rough = Roughness(source, 100, 860), smooth = Roughness(shot, 100, 860);
        Assert.True(rough > 40, $"the source is not striped ({rough})");
        // Compared with the measured source and not with a fixed number, so the check holds
        // whatever the exact roughness of the stripes.
        Assert.True(smooth < rough / 4, $"the backdrop is not smooth: {smooth} against {rough}");
        // The window's centre. Evenly blurred stripes come to about 128 grey; multiplied by the
        // tint that is roughly 128, 77, 77, a gap of 51 where 20 is asked for.
        var mid = shot.GetPixel32(270, 480);
        Assert.True(mid.r > mid.g + 20 && mid.r > mid.b + 20 && mid.r > 40, $"the backdrop is not tinted: {mid}");
    }

    /// <summary>A main camera drawing a root canvas of black and white vertical stripes 12 px wide.</summary>
    private static void Stripes()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.black;
        var root = RootManager.instance.CreateCanvasRoot("UIRoot", "UILayer");
        // Integer division gives 22 stripes. Stripe i is centred at 24i + 6 and so covers 24i to
        // 24i + 12, and the camera's black background fills the next 12.
        for (int i = 0; i < 540 / 24; i++)
        {
            var go = new SceneObject("stripe" + i, typeof(RectTransform));
            go.Transform.SetParent(root.Transform, false);
            var rt = (RectTransform)go.Transform;
            // Both anchors lie on the left edge but span the full height, so SizeDelta is a real
            // width in x and an addition of 0 to the parent's height in y.
            rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(12, 0);
            rt.AnchoredPosition = new Vector2(i * 24 + 6, 0);
            go.AddComponent<Image>().Color = Color.white;
        }
    }

    [WindowFact]
    public void StencilMaskClipsChildrenToTheCircle()
    {
        var shot = Shoot("mask", () =>
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var go = UITestKit.Rect(canvas, "avatar", new Vector2(270, 480), new Vector2(300, 300)).SceneObject;
            var circle = go.AddComponent<CircleImage>();
            circle.segements = 64;
            var mask = go.AddComponent<Mask>();
            // The circle then only marks the stencil and is not drawn itself, so red pixels can
            // come only from the face child.
            mask.ShowMaskGraphic = false;
            var face = Stretch(circle, "face").SceneObject.AddComponent<Image>();
            face.Color = Color.red;
            UITestKit.Rect(canvas, "outside", new Vector2(60, 60), new Vector2(100, 100)).SceneObject.AddComponent<Image>().Color = Color.green;
        }, 3);
        // A tolerance of 40 per channel allows for blending and rounding, yet still separates red,
        // green and black.
        static void Near(Texture2D s, int x, int y, Color32 c)
        {
            var p = s.GetPixel32(x, y);
            Assert.True(Math.Abs(p.r - c.r) < 40 && Math.Abs(p.g - c.g) < 40 && Math.Abs(p.b - c.b) < 40, $"pixel ({x},{y}) is {p}, expected about {c}");
        }
        // The circle has a radius of 150 about (270, 480). Points 140 away along one axis are
        // inside it; 140 away on both axes is a distance of 198, outside the circle but still
        // within the 300 x 300 square.
        Near(shot, 270, 480, new Color32(255, 0, 0, 255));
        Near(shot, 270 + 140, 480, new Color32(255, 0, 0, 255));
        Near(shot, 270, 480 - 140, new Color32(255, 0, 0, 255));
        // The square's corners lie outside the circle.
        Near(shot, 270 + 140, 480 + 140, new Color32(0, 0, 0, 255));
        Near(shot, 270 - 140, 480 - 140, new Color32(0, 0, 0, 255));
        // Drawing after the mask is not clipped.
        Near(shot, 60, 60, new Color32(0, 255, 0, 255));
    }

    [WindowFact]
    public void StencilMaskClipsInsideARenderTextureToo()
    {
        var shot = Shoot("mask-rt", () =>
        {
            var rt = new RenderTexture(270, 480, 24);
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.TargetTexture = rt;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.black;
            var world = new SceneObject("World", typeof(RectTransform)).AddComponent<Canvas>();
            world.RenderMode = RenderMode.ScreenSpaceCamera;
            world.WorldCamera = cam;
            world.PlaneDistance = 5;
            var go = UITestKit.Rect(world, "avatar", new Vector2(270, 480), new Vector2(300, 300)).SceneObject;
            go.AddComponent<CircleImage>().segements = 64;
            go.AddComponent<Mask>().ShowMaskGraphic = false;
            Stretch(go.GetComponent<CircleImage>()!, "face").SceneObject.AddComponent<Image>().Color = Color.red;
            var overlay = new SceneObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
            // Shows the texture pixel for pixel in the lower right quarter of the window, x 270 to
            // 540 and y 0 to 480, so its centre appears at (405, 240).
            UITestKit.Rect(overlay, "shown", new Vector2(405, 240), new Vector2(270, 480)).SceneObject.AddComponent<RawImage>().Texture = rt;
        }, 3);
        var centre = shot.GetPixel32(405, 240);
        // The texture is half the window's size each way, so the circle's radius comes to about 75
        // px. An offset of 70 on both axes is 99 px out: within the square, beyond the circle.
        var corner = shot.GetPixel32(405 + 70, 240 + 70);
        Assert.True(centre.r > 200 && centre.g < 60, $"centre {centre}");
        Assert.True(corner.r < 40, $"corner not clipped: {corner}");
    }

    [WindowFact]
    public void SystemPopupOpensOverTheBlurredScreen()
    {
        bool? shown = null;
        var shot = Shoot("popup-glass", () =>
        {
            Stripes();
            var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
            popup.Init();
            // The popup is shown from the callback, once the backdrop has reported its result. If
            // the callback never came, shown would stay null and no panel would appear.
            RootManager.instance.ShowGlassEffect(true, "UIRoot", ok =>
            {
                shown = ok;
                popup.Show("提示", "背后是屏幕的模糊副本", "确定", "", null);
            });
        }, 40);
        Assert.True(shown);
        // Above and below the popup the stripes are blurred away; the popup's own panel is drawn in the middle.
        Assert.True(Roughness(shot, 20, 200) < 10, $"the backdrop above the popup is not smooth ({Roughness(shot, 20, 200)})");
        Assert.True(Roughness(shot, 800, 940) < 10, $"the backdrop below the popup is not smooth ({Roughness(shot, 800, 940)})");
        // The popup's green confirm button, right of centre in its lower half.
        var confirm = shot.GetPixel32(330, 960 - 590);
        // The sample's y is 960 - 590 = 370, under the middle line at 480. Green must lead both
        // other channels, which neither grey stripes nor a white panel could satisfy.
        Assert.True(confirm.g > confirm.r + 60 && confirm.g > confirm.b + 40, $"no confirm button over the backdrop: {confirm}");
    }
}
