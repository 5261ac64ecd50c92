using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Bench.Startup;

/// <summary>
/// A headless cold start of the desktop client, from process start to the entry script's DoInit (logo off), with the
/// embedded stand-ins and against a stand-in game server already running in a process of its own, beside starting
/// the same executable only to print its usage. The split into start-up steps is printed after the runs. The bench
/// project builds src/Desktop (Release) with itself.
/// </summary>
[MemoryDiagnoser(false)]
public class ColdStartBench
{
    private string _dll = "";
    private string _data = "";
    private string _lastSteps = "";
    private Process? _server;
    private string _serverUrl = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        _dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");
        if (!File.Exists(_dll)) throw new FileNotFoundException("the desktop client was not built with the bench (dotnet run -c Release --project bench/Bench)", _dll);
        _data = Path.Combine(Path.GetTempPath(), "cold-start-" + Guid.NewGuid().ToString("N"));
        StartServer();
    }

    /// <summary>The standalone stand-in game server from the client's folder, on a free port.</summary>
    private void StartServer()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Path.GetDirectoryName(_dll)!, "Server.dll"));
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        const string Listening = "game server: listening on ";
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _server = Process.Start(psi)!;
        // Everything it writes is read, so that the server never blocks on a full pipe.
        _server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) url.TrySetException(new InvalidOperationException("the stand-in game server ended"));
            else if (e.Data.StartsWith(Listening, StringComparison.Ordinal)) url.TrySetResult(e.Data[Listening.Length..].Trim());
        };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        try
        {
            if (!url.Task.Wait(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException("the stand-in game server did not start");
            _serverUrl = url.Task.Result;
        }
        catch
        {
            // A failed setup gets no cleanup: the server would outlive the bench.
            StopServer();
            throw;
        }
    }

    [Benchmark(Baseline = true, Description = "process start, usage only")]
    public void ProcessOnly() => Run("--help");

    [Benchmark(Description = "cold start to the entry script")]
    public void ColdStart() => StartOnce();

    [Benchmark(Description = "cold start against a running server")]
    public void ColdStartAgainstServer() => StartOnce("--server", _serverUrl);

    private void StartOnce(params string[] extra)
    {
        // A fresh data folder each time: nothing cached from an earlier start.
        var data = _data + "-" + Guid.NewGuid().ToString("N");
        var output = Run(["--headless", "--skip-logo", "--quit-when-started", "--data", data, .. extra]);
        foreach (var line in output.Split('\n'))
            if (line.Contains("start-up steps:", StringComparison.Ordinal)) _lastSteps = line.Trim();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_lastSteps.Length > 0) Console.WriteLine("// " + _lastSteps);
        StopServer();
    }

    private void StopServer()
    {
        if (_server is { HasExited: false }) _server.Kill(true);
        _server?.Dispose();
        _server = null;
    }

    private string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(_dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the client did not end"); }
        return stdout.Result;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
