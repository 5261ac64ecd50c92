using StandIn.Server.EventBus;
using StandIn.Server.Files;
using StandIn.Server.Game;
using StandIn.Server.Update;

namespace StandIn.Server.Suite;

/// <summary>Every stand-in peer of one run on loopback: the game server, the file server (update archives and single bundles) and the event bus.</summary>
public sealed class StandInSuite : IDisposable
{
    private StandInSuite(StandInServer game, UpdateFileServer files, EventBusServer bus)
    {
        Game = game;
        Files = files;
        Bus = bus;
    }

    public StandInServer Game { get; }
    public UpdateFileServer Files { get; }
    public EventBusServer Bus { get; }

    /// <summary>The game server's address for the client's "server" setting.</summary>
    public string GameUrl => Game.BaseUrl;

    /// <summary>Starts the three peers on free ports; with a scenario, "CheckResource" answers from it.</summary>
    /// <param name="settings">The shared settings (secrets) of the game server.</param>
    /// <param name="scenario">The update scenario, or null for "no update".</param>
    /// <param name="bundleFolder">The folder single bundles are served from, or null.</param>
    /// <param name="requestLog">The game server's request log file, or null.</param>
    /// <param name="serverScenario">Answers and faults of the game server by request name, or null.</param>
    public static StandInSuite Start(ServerSettings settings, UpdateScenario? scenario, string? bundleFolder, string? requestLog, Action<string>? log = null,
        ServerScenario? serverScenario = null)
    {
        var game = new StandInServer(settings, serverScenario, requestLog);
        UpdateFileServer? files = null;
        EventBusServer? bus = null;
        try
        {
            game.Start();
            Demo.DemoHandlers.Install(game);
            files = scenario is null ? new UpdateFileServer(Path.GetTempPath()) : UpdateFileServer.For(scenario);
            files.Log = game.RequestLog;
            var bundles = bundleFolder is null ? null : new BundleFileEndpoint(bundleFolder, log);
            files.Start(0, bundles is null ? null : app => bundles.Map(app, "/bundles"));
            if (scenario is not null) files.InstallOnce(game, scenario);
            bus = new EventBusServer();
            bus.Log = log;
            bus.Start();
            return new StandInSuite(game, files, bus);
        }
        catch
        {
            bus?.Dispose();
            files?.Dispose();
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Sends one request the file server answers with 404 and logs nowhere, so that the web server's first-use costs
    /// are paid before the client's first request instead of during it. Failures are ignored: it is only early work.
    /// </summary>
    public async Task WarmUpAsync()
    {
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(5) };
            using var resp = await client.GetAsync(Files.BaseUrl + "/").ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { }
    }

    public void Dispose()
    {
        Bus.Dispose();
        Files.Dispose();
        Game.Dispose();
    }
}
