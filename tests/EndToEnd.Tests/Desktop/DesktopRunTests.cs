/*
 * Starts the built desktop program as a child process and judges it from outside, by its exit
 * code, its output and the files it leaves. RunningDesktop launches it, gathers standard output
 * and error into one text and sends signals. The tests cover ending by a signal, the default data
 * folder and the refusal of bad options. Folders the tests choose lie under one temporary
 * directory, which Dispose removes.
 */
using System.Diagnostics;

namespace EndToEnd.Tests.Desktop;

/// <summary>The desktop executable as a user runs it: signals, the default data folder, refused options.</summary>
public sealed class DesktopRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const string FirstScreenLine = "首页已显示";

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: 128 + 15 = 143 for
    /// SIGTERM and 128 + 2 = 130 for SIGINT.
    /// </summary>
    [Theory]
    [InlineData(RunningDesktop.SIGTERM, 143, false)]
    [InlineData(RunningDesktop.SIGINT, 130, false)]
    [InlineData(RunningDesktop.SIGTERM, 143, true)]
    public async Task A_signal_ends_a_run_through_the_quit_path_with_the_stand_ins_stopped(int signal, int exitCode, bool windowed)
    {
        // Without a display the windowed case returns early and counts as passed, having checked
        // nothing.
        if (windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // ./test.sh runs under Xvfb
        var data = Path.Combine(_dir, "data");
        using var p = new RunningDesktop(windowed
            ? ["--skip-logo", "--data", data, "--size", "270x480"]
            : ["--headless", "--skip-logo", "--data", data]);
        // The signal must reach a run that has finished starting; sent earlier, it could arrive
        // before the quit path is in place.
        Assert.True(await p.WaitForOutput(FirstScreenLine, TimeSpan.FromSeconds(60)), p.Output);

        var sw = Stopwatch.StartNew();
        p.Signal(signal);
        Assert.True(await p.WaitForExit(TimeSpan.FromSeconds(2)), "still running 2 s after the signal: " + p.Output);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2));

        Assert.Equal(exitCode, p.ExitCode);
        var output = p.Output;
        Assert.Contains("quit: running the quit callbacks", output);
        Assert.Contains("stand-ins stopped", output);
        Assert.True(output.IndexOf("quit: running", StringComparison.Ordinal) < output.IndexOf("stand-ins stopped", StringComparison.Ordinal));
        // The quit path wrote the preferences and the log into the data folder.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.Contains("quit: running the quit callbacks", await File.ReadAllTextAsync(Path.Combine(data, "client.log")));
    }

    [Fact]
    public async Task A_headless_run_without_data_keeps_its_log_and_preferences_in_the_xdg_data_home()
    {
        var xdg = Path.Combine(_dir, "xdg");
        // Pointing XDG_DATA_HOME into the temporary directory lets the program choose its default
        // folder without touching the data of the user running the tests.
        using var p = new RunningDesktop(["--headless", "--skip-logo", "--quit-when-started"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg });
        Assert.True(await p.WaitForExit(TimeSpan.FromSeconds(60)), p.Output);
        Assert.Equal(0, p.ExitCode);
        var folder = Path.Combine(xdg, "lua-game-client");
        Assert.Contains("start-up steps", await File.ReadAllTextAsync(Path.Combine(folder, "client.log")));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), "no preferences in " + folder);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--quit-after", "abc" }, "--quit-after takes a number")]
    [InlineData(new[] { "--screenshot-frames", "-3" }, "--screenshot-frames takes a whole number")]
    [InlineData(new[] { "--size", "540" }, "--size takes WxH")]
    [InlineData(new[] { "--server", "127.0.0.1:8080" }, "--server takes an http:// or https:// address")]
    [InlineData(new[] { "--server", "http//oops" }, "--server takes an http:// or https:// address")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    public async Task Refused_options_name_themselves_and_exit_2(string[] args, string message)
    {
        using var p = new RunningDesktop(args);
        Assert.True(await p.WaitForExit(TimeSpan.FromSeconds(30)), p.Output);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, p.Output);
    }
}
