using System.Diagnostics;
using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>Runs the desktop executable in a real window (Xvfb under ./test.sh) on a showcase screen and returns the drawn frame.</summary>
public static class DemoScreenshot
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string DesktopDll()
    {
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        return Path.Combine(StartupHarness.RepoRoot, "src", "Desktop", "bin", config, "net10.0", "Desktop.dll");
    }

    /// <summary>A 540 x 960 screenshot after <paramref name="frames"/> frames with `--demo <paramref name="screen"/>`, the data kept under <paramref name="dir"/>.</summary>
    public static async Task<Texture2D> TakeAsync(string dir, string screen, int frames = 420, params string[] more)
    {
        var shot = Path.Combine(dir, screen + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopDll(), "--data", Path.Combine(dir, "data-" + screen), "--screenshot", shot,
                     "--screenshot-frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "540x960", "--demo", screen })
            psi.ArgumentList.Add(a);
        foreach (var a in more) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        Assert.True(File.Exists(shot), "no screenshot: " + await output + await errors);
        return Texture2D.FromPng(File.ReadAllBytes(shot));
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 25) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
