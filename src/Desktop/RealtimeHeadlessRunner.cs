using Engine;

namespace Desktop;

/// <summary>Runs the headless host against real time, for runs without a window.</summary>
public sealed class RealtimeHeadlessRunner : IDisposable
{
    private readonly HeadlessHost _host;

    public RealtimeHeadlessRunner(HostOptions options)
    {
        _host = new HeadlessHost(options);
        // A run of its own keeps no capture in memory: without a file the sound goes nowhere.
        if (options.AudioOutputPath is null) AudioSystem.UseNullOutput("no audio device in a headless run (--audio-out FILE writes the sound)");
    }

    public void Run(double? quitAfterSeconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var last = sw.Elapsed;
        while (!_host.QuitRequested)
        {
            var now = sw.Elapsed;
            _host.Frame((now - last).TotalSeconds);
            last = now;
            if (quitAfterSeconds is double q && now.TotalSeconds >= q) break;
            var spent = sw.Elapsed - now;
            if (spent < frame) Thread.Sleep(frame - spent);
        }
        _host.RunQuit();
    }

    public void Dispose() => _host.Dispose();
}
