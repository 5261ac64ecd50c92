using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>Runs the desktop executable in a real window (under Xvfb in ./test.sh) and checks the drawn first screen.</summary>
public sealed class FirstScreenScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "first-screen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_demo_first_screen_draws_its_chinese_title_and_buttons()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a display: ./test.sh runs under Xvfb
        var image = await DesktopProcess.ScreenshotAsync(_dir, "first");
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // GetPixel counts y from the bottom. The login button (blue) sits at about y = 446 from the top.
        Assert.True(Near(image.GetPixel32(150, 960 - 446), new Color32(64, 140, 217, 255)), "login button: " + image.GetPixel32(150, 960 - 446));
        // The quit button (red) at about y = 649 from the top.
        Assert.True(Near(image.GetPixel32(150, 960 - 649), new Color32(140, 69, 64, 255)), "quit button: " + image.GetPixel32(150, 960 - 649));
        // The title's glyphs (gold) in their band, Chinese and Latin alike: many gold pixels.
        int gold = 0;
        for (int y = 960 - 190; y < 960 - 130; y++)
            for (int x = 100; x < 440; x++)
                if (Near(image.GetPixel32(x, y), new Color32(255, 219, 115, 255), 40)) gold++;
        Assert.True(gold > 400, $"title pixels: {gold}");
    }

    [Fact]
    public async Task The_showcase_menu_draws_its_entries_over_the_first_screen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "showcase");
        // The first entry's button (green) at about y = 178 from the top; the menu's background hides the login button.
        Assert.True(Near(image.GetPixel32(45, 960 - 178), new Color32(56, 128, 107, 255)), "first entry: " + image.GetPixel32(45, 960 - 178));
        // The menu hides the login button: where it was, an entry or the menu's background (entries grow in number).
        Assert.False(Near(image.GetPixel32(150, 960 - 446), new Color32(64, 140, 217, 255)), "login button shows: " + image.GetPixel32(150, 960 - 446));
        Assert.True(Near(image.GetPixel32(12, 960 - 446), new Color32(20, 26, 41, 255)), "menu background: " + image.GetPixel32(12, 960 - 446));
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 25) => DesktopProcess.Near(a, b, tolerance);
}
