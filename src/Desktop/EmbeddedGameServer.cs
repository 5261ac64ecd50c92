using Client.Library;
using Engine;
using StandIn.Server.Game;
using StandIn.Server.Suite;
using StandIn.Server.Update;

namespace Desktop;

/// <summary>Starts the stand-in peers in-process on free loopback ports unless another server was named, and points the client at them.</summary>
public static class EmbeddedGameServer
{
    /// <summary>The running stand-ins, or null when the run uses <c>--server</c>.</summary>
    public static StandInSuite? Suite { get; private set; }

    /// <summary>The game server address for this run (without a channel path).</summary>
    /// <param name="serverScenarioPath">Extra answers and faults of the stand-in game server (a <see cref="ServerScenario"/> file), or null.</param>
    public static string Start(string? serverUrl, string? scenarioPath = null, string? serverScenarioPath = null)
    {
        ConnectSecrets.Current = ConnectSecrets.Load(ServerSettings.DefaultPath);
        var baseUrl = serverUrl?.TrimEnd('/');
        if (baseUrl is null)
        {
            scenarioPath ??= Path.Combine(AppContext.BaseDirectory, "update", "scenario.json");
            UpdateScenario? scenario = null;
            if (File.Exists(scenarioPath))
            {
                scenario = UpdateScenario.Load(scenarioPath);
                if (!Path.IsPathRooted(scenario.ArchiveFolder))
                    scenario.ArchiveFolder = Path.Combine(Path.GetDirectoryName(scenarioPath)!, scenario.ArchiveFolder);
            }
            // The request log lives in the data folder; when that cannot be written the log stays in memory.
            var requestLog = StoragePaths.PersistentProblem is null ? Path.Combine(StoragePaths.PersistentPath, "server-requests.jsonl") : null;
            var settings = ServerSettings.LoadDefault();
            var serverScenario = serverScenarioPath is null ? null : ServerScenario.Load(serverScenarioPath);
            if (serverScenario is not null)
                EngineLog.Info("stand-in game server scenario {0}: answers {1}; faults {2}", serverScenarioPath,
                    string.Join(", ", serverScenario.Fixtures.Keys), string.Join(", ", serverScenario.Faults.Keys));
            Suite = StandInSuite.Start(settings, scenario, StoragePaths.PackagedPath, requestLog, line => EngineLog.Info("stand-in: {0}", line), serverScenario);
            baseUrl = Suite.GameUrl;
            _ = Task.Run(Suite.WarmUpAsync);
            EngineLog.Info("stand-in game server on {0}, files on {1}, event bus on 127.0.0.1:{2}", Suite.GameUrl, Suite.Files.BaseUrl, Suite.Bus.Port);
        }
        ConfigUtil.SetOverride("server", baseUrl + "/http");
        ConfigUtil.SetOverride("gameServer", baseUrl + "/game");
        if (Suite is not null)
        {
            ConfigUtil.SetOverride("chatHost", Suite.Bus.Host);
            ConfigUtil.SetOverride("chatPort", Suite.Bus.Port);
        }
        return baseUrl;
    }

    /// <summary>The login-token signer shared with the game server.</summary>
    /// <remarks>The server settings are read on a worker from here on; the first login waits for them, and a
    /// settings file that cannot be read fails that login as it would have failed the start.</remarks>
    public static Func<string, string> TokenSigner()
    {
        var signer = Task.Run(() =>
        {
            var secret = ServerSettings.LoadDefault().LoginSecret;
            return Sdk.DesktopActivity.HmacSigner(secret.Length > 0 ? Convert.FromBase64String(secret) : Array.Empty<byte>());
        });
        return uid => signer.GetAwaiter().GetResult()(uid);
    }

    public static void Stop()
    {
        if (Suite is null) return;
        // Stopping awaits inside the web host; on the frame loop's context those continuations would wait for a
        // frame that never comes, so the stop runs without it.
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { Suite.Dispose(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
        Suite = null;
        EngineLog.Info("stand-ins stopped");
    }
}
