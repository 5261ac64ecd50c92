/*
 * Draws a fixed scene in a real 540 x 960 window, saves a screenshot and probes its pixels. The
 * scene holds a plain, a sliced and a radially filled image, a line of mixed text and a captioned
 * button. Flat areas are checked at single points with AssertColor, while text is checked by
 * counting light pixels with Bright, since exact glyph shapes depend on the font. Scene and
 * screenshot share one scale with y growing upwards, so probe points follow directly from the
 * centres and sizes given to UIKit.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenshotTests
{
    /// <summary>A 30 x 30 texture: a 10-pixel red border around a green centre.</summary>
    private static Texture2D BorderTexture()
    {
        var t = new Texture2D(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
                t.SetPixel(x, y, x < 10 || y < 10 || x >= 20 || y >= 20 ? Color.red : Color.green);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Counts near-white pixels. The upper bounds are exclusive and the edges are cut to whole
    /// pixels, so a 240 x 80 rect looks at 19,200 of them.
    /// </summary>
    private static int Bright(Texture2D shot, Rect r)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                var c = shot.GetPixel32(x, y);
                if (c.r > 180 && c.g > 180 && c.b > 180) n++;
            }
        return n;
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The byte differences are taken as
    /// int, so they can be negative before Abs.
    /// </summary>
    private static void AssertColor(Texture2D shot, int x, int y, Color32 expected, int tolerance = 40)
    {
        var c = shot.GetPixel32(x, y);
        Assert.True(Math.Abs(c.r - expected.r) <= tolerance && Math.Abs(c.g - expected.g) <= tolerance && Math.Abs(c.b - expected.b) <= tolerance,
            $"pixel ({x},{y}) is {c}, expected about {expected}");
    }

    [WindowFact]
    public void WindowDrawsImagesTextAndButtonWhereTheyBelong()
    {
        // The GUID keeps runs that overlap from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), "client-tests", $"ui-{Guid.NewGuid():N}.png");
        using (var host = new WindowHost(new HostOptions { MirrorLog = false }, 540, 960, "ui test"))
        {
            var canvas = UIKit.NewCanvas();
            UIKit.Add<Image>(canvas, "plain", new Vector2(100, 850), new Vector2(100, 100)).Color = Color.red;

            var sliced = UIKit.Add<Image>(canvas, "sliced", new Vector2(350, 850), new Vector2(200, 100));
            // The sprite's border matches the 10-pixel frame painted into the texture, which is
            // what lets the frame keep its width when sliced.
            sliced.Sprite = Sprite.FromTexture(BorderTexture(), border: new Vector4(10, 10, 10, 10));
            sliced.Type = Image.ImageType.Sliced;

            var filled = UIKit.Add<Image>(canvas, "filled", new Vector2(120, 620), new Vector2(160, 160));
            filled.Color = Color.green;
            filled.Type = Image.ImageType.Filled;
            filled.Method = Image.FillMethod.Radial360;
            filled.FillOrigin = (int)Image.Origin360.Bottom;
            filled.FillAmount = 0.25f;

            var text = UIKit.Add<Text>(canvas, "text", new Vector2(270, 400), new Vector2(520, 80));
            text.text = "网络连接失败 Hello 123";
            text.FontSize = 40;
            text.Color = Color.white;

            var button = UIKit.NewButton(canvas, "button", new Vector2(270, 200), new Vector2(240, 80), Color.blue);
            // The label's centre counts from the button's lower left corner, so (120, 40) is the
            // middle of the 240 x 80 face.
            var label = UIKit.Add<Text>(button, "label", new Vector2(120, 40), new Vector2(240, 80));
            label.text = "确定";
            label.FontSize = 40;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.white;

            host.ScreenshotPath = path;
            host.ScreenshotAfterFrames = 3;
            host.Run(quitAfterSeconds: 20);
        }
        // The host is disposed by now, so the file is looked for after the window's whole life.
        Assert.True(File.Exists(path), "no screenshot was written");
        var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);

        AssertColor(shot, 100, 850, new Color32(255, 0, 0, 255));
        // The plain image covers x from 50 to 150, so 20 lies beside it on the black background.
        AssertColor(shot, 20, 850, new Color32(0, 0, 0, 255));
        // Sliced: the border keeps 10 px at any size, the centre stretches.
        AssertColor(shot, 254, 850, new Color32(255, 0, 0, 255));
        AssertColor(shot, 350, 895, new Color32(255, 0, 0, 255));
        AssertColor(shot, 350, 850, new Color32(0, 255, 0, 255));
        // This point tells slicing from plain stretching: stretched to 200 wide, the left border
        // would cover x from 250 to about 317 and be red here.
        AssertColor(shot, 280, 850, new Color32(0, 255, 0, 255));
        // A quarter, clockwise from the bottom: the lower-left quadrant only.
        AssertColor(shot, 80, 580, new Color32(0, 255, 0, 255));
        // The four probes lie 40 pixels left or right of and above or below the centre (120, 620),
        // one in each quadrant.
        AssertColor(shot, 160, 660, new Color32(0, 0, 0, 255));
        AssertColor(shot, 80, 660, new Color32(0, 0, 0, 255));
        AssertColor(shot, 160, 580, new Color32(0, 0, 0, 255));
        // Text: Chinese glyphs on the left, Latin ones further right, nothing above the line.
        Assert.True(Bright(shot, new Rect(10, 360, 240, 80)) > 300, "no Chinese glyph pixels");
        Assert.True(Bright(shot, new Rect(300, 360, 220, 80)) > 150, "no Latin glyph pixels");
        // The text box ends at y = 440, so this strip starts 20 pixels above it.
        Assert.Equal(0, Bright(shot, new Rect(10, 460, 520, 60)));
        // Button: blue face with its white caption in the middle.
        AssertColor(shot, 160, 175, new Color32(0, 0, 255, 255));
        Assert.True(Bright(shot, new Rect(230, 170, 80, 60)) > 100, "no caption pixels on the button");
        // The copy has a fixed name and replaces the one from the run before. A failed assertion
        // above skips both lines, so the uniquely named file then stays on disk.
        File.Copy(path, Path.Combine(Path.GetTempPath(), "client-tests", "last-ui-screenshot.png"), true);
        File.Delete(path);
    }
}
