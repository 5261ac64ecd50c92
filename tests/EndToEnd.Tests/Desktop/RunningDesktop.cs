using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using EndToEnd.Tests.Startup;

namespace EndToEnd.Tests.Desktop;

/// <summary>The built desktop executable running as a child process, watched while it runs (its output line by line, signals).</summary>
public sealed class RunningDesktop : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <param name="launcher">A command that runs "dotnet Desktop.dll ..." for us (such as xvfb-run and its options), or null.</param>
    public RunningDesktop(IEnumerable<string> args, IDictionary<string, string>? environment = null, string[]? launcher = null)
    {
        var psi = new ProcessStartInfo(launcher?[0] ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (launcher is not null)
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private static string Dll => DesktopProcess.Dll;

    public string Output { get { lock (_output) return _output.ToString(); } }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until the output holds the text; false when the process ended or the time ran out first.</summary>
    public async Task<bool> WaitForOutput(string text, TimeSpan max)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < max)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) { _process.WaitForExit(); return Output.Contains(text, StringComparison.Ordinal); }
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>Waits for the process to end; false when it still runs after the time.</summary>
    public async Task<bool> WaitForExit(TimeSpan max)
    {
        using var cts = new CancellationTokenSource(max);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { return false; }
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public const int SIGINT = 2, SIGTERM = 15;

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public void Dispose()
    {
        if (!_process.HasExited) { try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
        _process.Dispose();
    }
}
