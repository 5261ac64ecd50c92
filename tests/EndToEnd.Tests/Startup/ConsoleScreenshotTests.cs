using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>The open console drawn in a real window (Xvfb under ./test.sh): the log viewer and the Lua page with code in it.</summary>
public sealed class ConsoleScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "console-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Count(Texture2D image, int x0, int x1, int topY0, int topY1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = topY0; y < topY1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image.GetPixel32(x, image.Height - 1 - y))) n++;
        return n;
    }

    [Fact]
    public async Task The_log_viewer_shows_its_toolbar_and_the_log_lines()
    {
        if (!DemoScreenshot.HasDisplay) return; // needs a display: ./test.sh runs under Xvfb
        var image = await DemoScreenshot.TakeAsync(_dir, "Console/log", 420, "--console");
        // The chosen type ("Log", fourth of five) is the highlighted toolbar button near the top of the window.
        var log = image.GetPixel32(326, 960 - 1 - 20);
        Assert.True(DemoScreenshot.Near(log, new Color32(44, 110, 180, 255)), "Log button: " + log);
        var error = image.GetPixel32(30, 960 - 1 - 20);
        Assert.True(DemoScreenshot.Near(error, new Color32(70, 74, 82, 255)), "Error button: " + error);
        // Light text of the log lines on the dark window below the toolbar.
        int text = Count(image, 24, 516, 60, 330, c => c.r > 200 && c.g > 200 && c.b > 200);
        Assert.True(text > 1500, $"log text pixels: {text}");
        // The back button under the window.
        var back = image.GetPixel32(30, 960 - 1 - 900);
        Assert.True(DemoScreenshot.Near(back, new Color32(70, 74, 82, 255)), "back button: " + back);
    }

    [Fact]
    public async Task The_lua_page_shows_the_code_in_its_text_area()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Console/lua", 420, "--console");
        // The white text area (from 8 + 8 + 5% of the height, half the height tall) with black code in its top lines.
        var field = image.GetPixel32(480, 960 - 1 - 400);
        Assert.True(DemoScreenshot.Near(field, new Color32(255, 255, 255, 255)), "text area: " + field);
        int ink = Count(image, 36, 520, 70, 220, c => c.r < 90 && c.g < 90 && c.b < 90);
        Assert.True(ink > 800, $"code pixels: {ink}");
        int below = Count(image, 36, 520, 300, 520, c => c.r < 90 && c.g < 90 && c.b < 90);
        Assert.True(below < 20, $"stray pixels in the empty part of the text area: {below}");
    }
}
