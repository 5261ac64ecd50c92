using System.Globalization;
using StandIn.Server.Hosting;

namespace StandIn.Server.Game;

/// <summary>Runs the stand-in game server on its own from the command line.</summary>
public static class Standalone
{
    public const int DefaultPort = 7000;

    /// <summary>
    /// Arguments: [--port N] [--log FILE] [--settings FILE] [--scenario FILE] [--generate-settings FILE].
    /// Runs until Ctrl+C or SIGTERM; returns the process exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        int port = DefaultPort;
        string? log = null, settingsPath = null, scenarioPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port):
                    i++;
                    break;
                case "--log" when value is not null:
                    log = value; i++;
                    break;
                case "--settings" when value is not null:
                    settingsPath = value; i++;
                    break;
                case "--scenario" when value is not null:
                    scenarioPath = value; i++;
                    break;
                case "--generate-settings" when value is not null:
                    ServerSettings.Generate().Save(value);
                    Console.WriteLine($"game server: new settings written to {value}");
                    return 0;
                default:
                    Console.Error.WriteLine($"game server: unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine("usage: --port N --log FILE --settings FILE --scenario FILE | --generate-settings FILE");
                    return 2;
            }
        }

        ServerSettings settings;
        ServerScenario? scenario;
        try
        {
            settings = settingsPath is null ? ServerSettings.LoadDefault() : ServerSettings.Load(settingsPath);
            scenario = scenarioPath is null ? null : ServerScenario.Load(scenarioPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"game server: {e.Message}");
            return 2;
        }

        using var server = new StandInServer(settings, scenario, log);
        UntilStopped.Run(() =>
        {
            server.Start(port);
            Console.WriteLine($"game server: listening on {server.BaseUrl}");
        }, server.Stop);
        return 0;
    }
}
