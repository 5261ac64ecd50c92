/*
 * Draws small scenes in a real 540 by 960 window and checks the colours that reach the screen.
 * Tests hand a build callback to Shoot, which runs the host until it has written a PNG and returns
 * that picture as a texture. AssertColor then samples single pixels, while Count measures how much
 * of an area matches a colour rule, which suits text whose exact edges are not predictable. Pixel
 * coordinates count from the bottom left, so expected positions follow directly from camera size
 * or canvas position.
 */
using Engine;
using Engine.Tests.UI;
using Engine.UI;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

/// <summary>Cameras, scene renderers, render textures and materials drawn in a real window.</summary>
public class ScenePixelTests
{
    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The limit is inclusive: with the
    /// default of 40, an expected 255 accepts 215 and up.
    /// </summary>
    internal static void AssertColor(Texture2D shot, int x, int y, Color32 expected, int tolerance = 40)
    {
        var c = shot.GetPixel32(x, y);
        Assert.True(Math.Abs(c.r - expected.r) <= tolerance && Math.Abs(c.g - expected.g) <= tolerance && Math.Abs(c.b - expected.b) <= tolerance,
            $"pixel ({x},{y}) is {c}, expected about {expected}");
    }

    /// <summary>
    /// Runs build inside a live host, so scene objects must be created there and not before the
    /// call. The GUID in the file name keeps parallel or repeated runs from reading each other's
    /// picture. If no file exists once the host has closed, the assertion fails before anything is
    /// decoded.
    /// </summary>
    internal static Texture2D Shoot(string name, Action build, int frames = 3, Action? afterRun = null)
    {
        var path = Path.Combine(Path.GetTempPath(), "client-tests", $"{name}-{Guid.NewGuid():N}.png");
        using (var host = new WindowHost(new HostOptions { MirrorLog = false }, 540, 960, name))
        {
            build();
            host.ScreenshotPath = path;
            host.ScreenshotAfterFrames = frames;
            host.Run(quitAfterSeconds: 20);
            // Runs after the loop has ended but before the host is disposed, so GPU resources such
            // as a render texture can still be read here.
            afterRun?.Invoke();
        }
        Assert.True(File.Exists(path), "no screenshot was written");
        var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        // Keeps the latest picture of this name for inspection, overwriting the previous one,
        // because the uniquely named file is deleted next.
        File.Copy(path, Path.Combine(Path.GetTempPath(), "client-tests", $"last-{name}.png"), true);
        File.Delete(path);
        return shot;
    }

    [WindowFact]
    public void SpriteAndMeshThroughOrthographicAndPerspectiveCamerasOverACameraCanvasAndARenderTextureInARawImage()
    {
        Texture2D? readBack = null;
        RenderTexture? rt = null;
        var shot = Shoot("scene", () =>
        {
            var ortho = NewCamera("ortho", new Vector3(0, 0, -10), size: 5, depth: 0);
            ortho.ClearFlags = CameraClearFlags.SolidColor;
            ortho.BackgroundColor = Color.black;
            // Bit 8 admits the red sprite's layer. Layers 9 and 10 are left out, so the green mesh
            // and the magenta sprite stay invisible to this camera.
            ortho.CullingMask = (1 << 0) | (1 << 8);
            var canvasGo = new SceneObject("canvas", typeof(RectTransform));
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = ortho;
            canvas.PlaneDistance = 5;
            UIKit.Add<Image>(canvas, "bg", new Vector2(270, 480), new Vector2(540, 960)).Color = Color.blue;
            var red = NewSprite("red", new Vector3(-2, 2, 0), new Color32(255, 0, 0, 255), order: 1);
            red.SceneObject.Layer = 8;

            // With depth 1 this camera draws after the orthographic one. It sits at x = 100, so
            // the mesh at x = 101 is one unit right of its axis.
            var persp = NewCamera("persp", new Vector3(100, 0, -10), orthographic: false, fov: 60, depth: 1);
            persp.CullingMask = 1 << 9;
            var green = NewMesh("green", new Vector3(101, -2, 0), Quad(new Color32(0, 255, 0, 255)), new Vector3(2, 2, 1));
            green.SceneObject.Layer = 9;

            rt = new RenderTexture(64, 64, 16);
            // Depth -1 puts this camera first, so the texture is filled before the overlay shows
            // it. Size 1 makes the view 2 units high over 64 pixels, 32 per unit: the sprite at y
            // = 0.5 is centred on row 32 + 16 = 48.
            var toTexture = NewCamera("toTexture", new Vector3(200, 0, -10), size: 1, depth: -1);
            toTexture.TargetTexture = rt;
            toTexture.ClearFlags = CameraClearFlags.SolidColor;
            toTexture.BackgroundColor = Color.yellow;
            toTexture.CullingMask = 1 << 10;
            var magenta = NewSprite("magenta", new Vector3(200, 0.5f, 0), new Color32(255, 0, 255, 255));
            magenta.SceneObject.Layer = 10;

            var overlay = UIKit.NewCanvas("overlay");
            UIKit.Add<RawImage>(overlay, "raw", new Vector2(60, 60), new Vector2(100, 100)).Texture = rt;
        }, afterRun: () =>
        {
            // ReadPixels takes its data from the active render texture, so rt must be set first;
            // it is cleared again afterwards to leave no global state behind.
            RenderTexture.Active = rt;
            readBack = new Texture2D(64, 64);
            readBack.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.Active = null;
        });
        AssertColor(shot, 400, 850, new Color32(0, 0, 255, 255));
        // Orthographic: 96 px per unit, the sprite centred at (-2, 2) units from the middle.
        AssertColor(shot, 78, 672, new Color32(255, 0, 0, 255));
        // 60 pixels is 0.625 units, already past the sprite's right edge, so the blue canvas
        // behind it must show.
        AssertColor(shot, 78 + 60, 672, new Color32(0, 0, 255, 255));
        // Perspective: at 10 units, about 83 px per unit.
        AssertColor(shot, 353, 314, new Color32(0, 255, 0, 255));
        // The mesh edge lies about 83 pixels from its centre: 70 is still green, and 100 shows the
        // first camera's blue, which also proves that the second camera did not wipe the picture.
        AssertColor(shot, 353 + 70, 314, new Color32(0, 255, 0, 255));
        AssertColor(shot, 353 + 100, 314, new Color32(0, 0, 255, 255));
        // The render texture in the raw image, upright: a magenta square in the upper half, on yellow.
        AssertColor(shot, 60, 85, new Color32(255, 0, 255, 255));
        AssertColor(shot, 60, 35, new Color32(255, 255, 0, 255));
        AssertColor(shot, 18, 18, new Color32(255, 255, 0, 255));
        // Read back from the render texture, y from the bottom.
        Assert.NotNull(readBack);
        AssertColor(readBack!, 32, 48, new Color32(255, 0, 255, 255));
        AssertColor(readBack!, 32, 16, new Color32(255, 255, 0, 255));
        AssertColor(readBack!, 2, 2, new Color32(255, 255, 0, 255));
    }

    [WindowFact]
    public void MaterialUniformsReachTheShaderAndABrokenShaderFallsBack()
    {
        var shot = Shoot("material", () =>
        {
            var tint = Shader.FromSource("Test/UniformTint", """
                #fragment
                in vec4 fragColor;
                uniform vec4 _Tint;
                uniform float _Half;
                out vec4 finalColor;
                void main() { finalColor = vec4(_Tint.rgb * _Half, 1.0); }
                """);
            // Brackets balance and a main function exists, so the fault is an undefined name that
            // only GLSL compilation can find.
            var broken = Shader.FromSource("Test/GpuRejects", "#fragment\nout vec4 finalColor;\nvoid main() { finalColor = undefinedThing; }\n");
            var canvas = UIKit.NewCanvas();
            var a = UIKit.Add<Image>(canvas, "a", new Vector2(100, 100), new Vector2(100, 100));
            var m = new Material(tint);
            m.SetColor("_Tint", new Color(0, 1, 1, 1));
            m.SetFloat("_Half", 0.5f);
            a.Material = m;
            var b = UIKit.Add<Image>(canvas, "b", new Vector2(300, 100), new Vector2(100, 100));
            b.Color = Color.red;
            b.Material = new Material(broken);
        });
        // Half of (0, 1, 1) is about 128 in green and blue. A lost _Half would give 255, so the
        // tolerance is tightened to 20.
        AssertColor(shot, 100, 100, new Color32(0, 128, 128, 255), 20);
        AssertColor(shot, 300, 100, new Color32(255, 0, 0, 255));
    }

    /// <summary>
    /// Upper bounds are exclusive, so a 520 by 120 area visits exactly 62400 pixels.
    /// </summary>
    private static int Count(Texture2D shot, Rect r, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (match(shot.GetPixel32(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void DistanceFieldTitleDrawsItsFaceOutlineAndGlow()
    {
        var shot = Shoot("sdf", () =>
        {
            var canvas = UIKit.NewCanvas();
            var plain = UIKit.Add<SdfText>(canvas, "plain", new Vector2(270, 800), new Vector2(520, 120));
            plain.text = "标题 Title";
            plain.FontSize = 80;
            plain.Alignment = TextAnchor.MiddleCenter;
            var styled = UIKit.Add<SdfText>(canvas, "styled", new Vector2(270, 500), new Vector2(520, 120));
            styled.text = "标题 Title";
            styled.FontSize = 80;
            styled.Alignment = TextAnchor.MiddleCenter;
            styled.OutlineColor = Color.red;
            styled.OutlineWidth = 0.4f;
            var m = styled.FontMaterial;
            m.SetColor("_GlowColor", new Color(0, 0, 1, 1));
            m.SetFloat("_GlowOuter", 0.9f);
            m.SetFloat("_GlowPower", 1f);
            m.SetFloat("_GlowOffset", 0.4f);
        });
        bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;
        bool Red(Color32 c) => c.r > 180 && c.g < 80 && c.b < 80;
        // The blue threshold is low because a glow fades outwards; the caps on red and green keep
        // face and outline pixels out of the count.
        bool Blue(Color32 c) => c.b > 60 && c.r < 60 && c.g < 60;
        var plainArea = new Rect(10, 740, 520, 120);
        var styledArea = new Rect(10, 440, 520, 120);
        Assert.True(Count(shot, plainArea, White) > 1500, "no face pixels in the plain title");
        // The two titles differ only in styling, so a red pixel here would mean the outline had
        // leaked into the plain text.
        Assert.Equal(0, Count(shot, plainArea, Red));
        Assert.True(Count(shot, styledArea, White) > 800, "no face pixels in the styled title");
        Assert.True(Count(shot, styledArea, Red) > 800, "no outline pixels");
        Assert.True(Count(shot, styledArea, Blue) > 800, "no glow pixels");
        // Rows 600 to 699 lie between the two text boxes, which end at 560 and begin at 740. They
        // must stay practically black, so the glow may not spread that far.
        Assert.Equal(0, Count(shot, new Rect(10, 600, 520, 100), c => c.r + c.g + c.b > 30));
    }
}
