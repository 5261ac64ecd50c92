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
    public static string Start(string? serverUrl, string? scenarioPath = null)
    {
        var settings = ServerSettings.LoadDefault();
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
            Suite = StandInSuite.Start(settings, scenario, StoragePaths.PackagedPath, requestLog, line => EngineLog.Info("stand-in: {0}", line));
            baseUrl = Suite.GameUrl;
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
    public static Func<string, string> TokenSigner()
    {
        var secret = ServerSettings.LoadDefault().LoginSecret;
        return Sdk.DesktopActivity.HmacSigner(secret.Length > 0 ? Convert.FromBase64String(secret) : Array.Empty<byte>());
    }

    public static void Stop()
    {
        Suite?.Dispose();
        Suite = null;
    }
}
