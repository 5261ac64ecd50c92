using System.Globalization;
using StandIn.Server.Hosting;

namespace StandIn.Server.EventBus;

/// <summary>Runs the stand-in event bus on its own from the command line.</summary>
public sealed partial class EventBusServer
{
    /// <summary>Default port when run on its own.</summary>
    public const int DefaultStandalonePort = 7001;

    /// <summary>
    /// Arguments: [--port N] [--max-frame BYTES] [--fault NAME]... (names as in <see cref="EventBusFaults.TrySet"/>).
    /// Runs until Ctrl+C or SIGTERM; returns the process exit code.
    /// </summary>
    public static int RunStandalone(string[] args)
    {
        int port = DefaultStandalonePort;
        int maxFrame = DefaultMaxFrameLength;
        var faults = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port):
                case "--max-frame" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out maxFrame):
                    i++;
                    break;
                case "--fault" when value != null:
                    faults.Add(value);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"event bus: unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine("usage: --port N --max-frame BYTES --fault close-on-accept|no-pong|malformed-json|oversized-length|zero-length|invalid-utf8");
                    return 2;
            }
        }

        using var server = new EventBusServer(port, maxFrame) { Log = Console.WriteLine, RecordMessages = false };
        foreach (var fault in faults)
        {
            if (!server.Faults.TrySet(fault, true))
            {
                Console.Error.WriteLine($"event bus: unknown fault \"{fault}\"");
                return 2;
            }
        }

        UntilStopped.Run(server.Start, server.Stop);
        return 0;
    }
}
