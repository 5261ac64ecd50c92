using System.Diagnostics;
using EndToEnd.Tests.Startup;
using Engine.Tests.UI;

namespace EndToEnd.Tests.Desktop;

/// <summary>The desktop client in a real window (Xvfb in ./test.sh) driven by synthetic X events.</summary>
public sealed class FastClickTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fast-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private static async Task<bool> Eventually(Func<bool> condition, TimeSpan max)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < max)
        {
            if (condition()) return true;
            await Task.Delay(100);
        }
        return condition();
    }

    [Fact]
    public async Task A_click_with_no_delay_between_press_and_release_logs_in()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a display: ./test.sh runs under Xvfb
        var data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { DesktopProcess.Dll, "--data", data, "--size", "360x640", "--skip-logo", "--quit-after", "90" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(data, "client.log");
            Assert.True(await Eventually(() => ReadShared(log).Contains("首页已显示"), TimeSpan.FromSeconds(60)), "no first screen: " + ReadShared(log));
            using var x = new XTestInput();
            var window = x.FindWindow(global::Desktop.DesktopApp.GameName);
            Assert.NotEqual((nuint)0, window);
            // A small window at the left edge, clear of the centred 540-pixel windows other suites may open on the display.
            x.Place(window, 0, 32);
            await Task.Delay(300);
            // The login button sits at about (100, 297) from the window's top left (two thirds of (150, 446) at 540 x 960).
            x.MoveTo(100, 32 + 297);
            x.Click();
            var requests = Path.Combine(data, "server-requests.jsonl");
            Assert.True(await Eventually(() => ReadShared(requests).Contains("\"name\":\"hello\""), TimeSpan.FromSeconds(20)),
                "no login request: " + ReadShared(log));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            _ = await output + await errors;
        }
    }
}
