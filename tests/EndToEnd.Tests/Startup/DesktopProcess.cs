using System.Diagnostics;
using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>Runs the built desktop executable as its own process, and reads back the screenshots it saves.</summary>
internal static class DesktopProcess
{
    public static string Dll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(StartupHarness.RepoRoot, "src", "Desktop", "bin", config, "net10.0", "Desktop.dll");
        }
    }

    /// <summary>Runs it to its end (two minutes at most); returns what it printed, standard output then errors.</summary>
    public static async Task<string> RunAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        return await output + await errors;
    }

    /// <summary>A 540 x 960 window's frame after the given frames, with a data folder of its own under dir; more options may follow.</summary>
    public static async Task<Texture2D> ScreenshotAsync(string dir, string name, int frames = 420, params string[] more)
    {
        var shot = Path.Combine(dir, name + ".png");
        var printed = await RunAsync([.. new[] { "--data", Path.Combine(dir, "data-" + name), "--screenshot", shot,
            "--screenshot-frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "540x960" }, .. more]);
        Assert.True(File.Exists(shot), "no screenshot: " + printed);
        return Texture2D.FromPng(File.ReadAllBytes(shot));
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 25) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
