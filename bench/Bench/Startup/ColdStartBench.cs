using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Bench.Startup;

/// <summary>
/// A headless cold start of the desktop client, from process start to the entry script's DoInit (logo off), beside
/// starting the same executable only to print its usage. The split into start-up steps is printed after the runs.
/// The bench project builds src/Desktop (Release) with itself.
/// </summary>
[MemoryDiagnoser(false)]
public class ColdStartBench
{
    private string _dll = "";
    private string _data = "";
    private string _lastSteps = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        _dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");
        if (!File.Exists(_dll)) throw new FileNotFoundException("the desktop client was not built with the bench (dotnet run -c Release --project bench/Bench)", _dll);
        _data = Path.Combine(Path.GetTempPath(), "cold-start-" + Guid.NewGuid().ToString("N"));
    }

    [Benchmark(Baseline = true, Description = "process start, usage only")]
    public void ProcessOnly() => Run("--help");

    [Benchmark(Description = "cold start to the entry script")]
    public void ColdStart()
    {
        // A fresh data folder each time: nothing cached from an earlier start.
        var data = _data + "-" + Guid.NewGuid().ToString("N");
        var output = Run("--headless", "--skip-logo", "--quit-when-started", "--data", data);
        foreach (var line in output.Split('\n'))
            if (line.Contains("start-up steps:", StringComparison.Ordinal)) _lastSteps = line.Trim();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_lastSteps.Length > 0) Console.WriteLine("// " + _lastSteps);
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
