using Engine;
using EndToEnd.Tests.Desktop;

namespace EndToEnd.Tests.Startup;

/// <summary>The default window on a 1366 x 768 screen (its own Xvfb): the whole window fits and the default screenshot shows the first screen.</summary>
public sealed class SmallScreenScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "small-screen-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task On_a_1366x768_screen_the_window_fits_and_the_screenshot_shows_the_first_screen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // window tests run under ./test.sh's Xvfb
        var shot = Path.Combine(_dir, "small.png");
        // An X server of its own at the small size. xvfb-run -a picks a free display number, but another run starting
        // at the same moment can take it first: then the client cannot open the display, and the run is tried again.
        string output = "";
        for (int attempt = 0; attempt < 3 && !File.Exists(shot); attempt++)
        {
            using var p = new RunningDesktop(["--data", Path.Combine(_dir, "data"), "--skip-logo", "--screenshot", shot],
                launcher: ["xvfb-run", "-a", "-s", "-screen 0 1366x768x24 -nolisten tcp"]);
            Assert.True(await p.WaitForExit(TimeSpan.FromMinutes(2)), p.Output);
            output = p.Output;
            if (!output.Contains("Failed to open display", StringComparison.Ordinal) && !output.Contains("Xvfb failed", StringComparison.Ordinal)) break;
        }
        Assert.True(File.Exists(shot), "no screenshot: " + output);

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.True(image.Height <= 768 - 64, $"window {image.Width}x{image.Height} does not fit a 768-pixel screen with its title bar");
        Assert.Equal(540.0 / 960.0, (double)image.Width / image.Height, 2);
        // The first screen, not the splash: the login button (blue) and the quit button (red), scaled with the window.
        double s = image.Height / 960.0;
        Color32 At(int x, int yFromTop) => image.GetPixel32((int)(x * s), image.Height - 1 - (int)(yFromTop * s));
        Assert.True(Near(At(150, 446), new Color32(64, 140, 217, 255)), "login button: " + At(150, 446));
        Assert.True(Near(At(150, 649), new Color32(140, 69, 64, 255)), "quit button: " + At(150, 649));
    }

    private static bool Near(Color32 a, Color32 b) => DesktopProcess.Near(a, b, 30);
}
