using System.Runtime.InteropServices;

namespace StandIn.Server.Hosting;

/// <summary>Keeps a command-line server running until Ctrl+C or SIGTERM.</summary>
internal static class UntilStopped
{
    /// <summary>Runs <paramref name="start"/>, waits for Ctrl+C or SIGTERM, then always runs <paramref name="stop"/>.</summary>
    public static void Run(Action start, Action stop)
    {
        using var quit = new ManualResetEventSlim();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            quit.Set();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            start();
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, e =>
            {
                e.Cancel = true;
                quit.Set();
            });
            quit.Wait();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            stop();
        }
    }
}
