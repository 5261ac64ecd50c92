using Engine;

namespace Desktop;

/// <summary>Runs the headless host against real time, for runs without a window.</summary>
/// <remarks>
/// Frames follow <see cref="Application.TargetFrameRate"/>. Until something sets it (the client sets 60 once its
/// device settings are applied) there is no display to pace to, so frames run back to back with a millisecond's
/// pause between them (ended early when a continuation is posted to the main thread): start-up's frame-by-frame
/// waits cost that instead of a 60 Hz frame each.
/// </remarks>
public sealed class RealtimeHeadlessRunner : IDisposable
{
    private static readonly TimeSpan UnpacedPause = TimeSpan.FromMilliseconds(1);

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
        var last = sw.Elapsed;
        while (!_host.QuitRequested)
        {
            var now = sw.Elapsed;
            _host.Frame((now - last).TotalSeconds);
            last = now;
            if (quitAfterSeconds is double q && now.TotalSeconds >= q) break;
            int rate = Application.TargetFrameRate;
            var pause = PauseAfterFrame(rate, sw.Elapsed - now);
            // Unpaced, a continuation posted to the main thread (a reply, a worker's result) ends the pause early.
            if (rate <= 0) MainThreadContext.Instance.WaitForPost(pause);
            else Thread.Sleep(pause);
        }
        _host.RunQuit();
    }

    /// <summary>How long to wait after a frame that took <paramref name="spent"/>: the rest of the target rate's
    /// period, or the unpaced pause when no rate is set.</summary>
    public static TimeSpan PauseAfterFrame(int targetFrameRate, TimeSpan spent)
    {
        if (targetFrameRate <= 0) return UnpacedPause;
        var rest = TimeSpan.FromSeconds(1.0 / targetFrameRate) - spent;
        return rest > TimeSpan.Zero ? rest : TimeSpan.Zero;
    }

    public void Dispose() => _host.Dispose();
}
