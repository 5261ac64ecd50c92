using System.Globalization;
using StandIn.Server.Hosting;
using StandIn.Server.Update;

namespace StandIn.Server.Game;

/// <summary>Runs the stand-in game server on its own from the command line, with update archives when given a scenario.</summary>
public static class Standalone
{
    public const int DefaultPort = 7000;

    public const string Usage =
        "usage: --port N --log FILE --settings FILE --scenario FILE --update-scenario FILE --files-port N | --generate-settings FILE";

    /// <summary>
    /// Arguments: [--port N] [--log FILE] [--settings FILE] [--scenario FILE] [--update-scenario FILE [--files-port N]]
    /// [--generate-settings FILE]. Runs until Ctrl+C or SIGTERM; returns the process exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        var servers = Create(args, out var exit);
        if (servers is null) return exit;
        using (servers)
        {
            UntilStopped.Run(() =>
            {
                servers.Start();
                Console.WriteLine($"game server: listening on {servers.Game.BaseUrl}");
                if (servers.Files is { } files)
                    Console.WriteLine($"game server: update archives from {servers.UpdateScenario!.ArchiveFolder} on {files.ArchiveBaseUrl}");
            }, servers.Stop);
        }
        return 0;
    }

    /// <summary>The servers the arguments describe, not started; null with the exit code when they are refused or done.</summary>
    public static StandaloneServers? Create(string[] args, out int exit)
    {
        exit = 0;
        int port = DefaultPort, filesPort = -1;
        string? log = null, settingsPath = null, scenarioPath = null, updatePath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port):
                    i++;
                    break;
                case "--files-port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out filesPort):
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
                case "--update-scenario" when value is not null:
                    updatePath = value; i++;
                    break;
                case "--generate-settings" when value is not null:
                    ServerSettings.Generate().Save(value);
                    Console.WriteLine($"game server: new settings written to {value}");
                    return null;
                default:
                    Console.Error.WriteLine($"game server: unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine(Usage);
                    exit = 2;
                    return null;
            }
        }

        try
        {
            var settings = settingsPath is null ? ServerSettings.LoadDefault() : ServerSettings.Load(settingsPath);
            var scenario = scenarioPath is null ? null : ServerScenario.Load(scenarioPath);
            var update = updatePath is null ? null : UpdateScenario.Load(updatePath);
            if (update is not null && !Directory.Exists(update.ArchiveFolder))
                throw new DirectoryNotFoundException($"the update scenario's archive folder {update.ArchiveFolder} does not exist");
            // The archives get the next port after the game server's unless told otherwise (0 picks a free one).
            if (filesPort < 0) filesPort = port == 0 ? 0 : port + 1;
            return new StandaloneServers(settings, scenario, update, log, port, filesPort);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"game server: {e.Message}");
            exit = 2;
            return null;
        }
    }
}

/// <summary>The game server of a command-line run and, with an update scenario, the archive server answering from it.</summary>
public sealed class StandaloneServers : IDisposable
{
    private readonly int _port;
    private readonly int _filesPort;

    internal StandaloneServers(ServerSettings settings, ServerScenario? scenario, UpdateScenario? update, string? log, int port, int filesPort)
    {
        Game = new StandInServer(settings, scenario, log);
        UpdateScenario = update;
        if (update is not null) Files = UpdateFileServer.For(update);
        if (Files is not null) Files.Log = Game.RequestLog;
        _port = port;
        _filesPort = filesPort;
    }

    public StandInServer Game { get; }
    public UpdateFileServer? Files { get; }
    public UpdateScenario? UpdateScenario { get; }

    /// <summary>Starts the game server, then the archive server, and makes "CheckResource" answer from the scenario.</summary>
    public void Start()
    {
        Game.Start(_port);
        if (Files is null) return;
        Files.Start(_filesPort);
        Files.InstallOnce(Game, UpdateScenario!);
    }

    public void Stop()
    {
        Files?.Stop();
        Game.Stop();
    }

    public void Dispose() => Stop();
}
