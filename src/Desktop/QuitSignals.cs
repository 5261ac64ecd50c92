using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game through its quit path (the quit callbacks, preferences written, the
/// stand-ins stopped); a second signal while that runs ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>The process exit code after a signal ended the run: 128 plus the signal number.</summary>
    public int? ExitCode => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => null,
    };

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // The default action ends the process now.
            Console.Error.WriteLine($"{context.Signal} again: ending at once");
            context.Cancel = false;
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        EngineLog.Info("quit requested by {0} (send it again to end at once)", context.Signal);
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
