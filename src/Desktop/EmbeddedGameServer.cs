using Client.Library;
using Engine;
using StandIn.Server.Game;

namespace Desktop;

/// <summary>Starts the stand-in game server in-process on a free loopback port unless another server was named.</summary>
public static class EmbeddedGameServer
{
    /// <summary>The running stand-in, or null when the run uses <c>--server</c>.</summary>
    public static StandInServer? Server { get; private set; }

    /// <summary>The game server address for this run; the session values come from the stand-in's settings file.</summary>
    public static string Start(string? serverUrl)
    {
        ConnectSecrets.Current = ConnectSecrets.Load(ServerSettings.DefaultPath);
        if (serverUrl is not null) return serverUrl;
        Server = StandInServer.WithDefaults(Path.Combine(StoragePaths.PersistentPath, "server-requests.jsonl"));
        Server.Start();
        EngineLog.Info("stand-in game server on {0}", Server.BaseUrl);
        return Server.BaseUrl;
    }

    public static void Stop()
    {
        Server?.Stop();
        Server = null;
    }
}
