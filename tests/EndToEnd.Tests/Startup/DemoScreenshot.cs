using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>Runs the desktop executable in a real window (Xvfb under ./test.sh) on a showcase screen and returns the drawn frame.</summary>
public static class DemoScreenshot
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A 540 x 960 screenshot after <paramref name="frames"/> frames with `--demo <paramref name="screen"/>`, the data kept under <paramref name="dir"/>.</summary>
    public static Task<Texture2D> TakeAsync(string dir, string screen, int frames = 420, params string[] more) =>
        DesktopProcess.ScreenshotAsync(dir, screen.Replace('/', '-'), frames, ["--demo", screen, .. more]);

    public static bool Near(Color32 a, Color32 b, int tolerance = 25) => DesktopProcess.Near(a, b, tolerance);
}
