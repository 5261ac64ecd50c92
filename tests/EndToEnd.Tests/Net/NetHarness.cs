using Client.Library;
using Engine;
using StandIn.Server.Game;

namespace EndToEnd.Tests.Net;

/// <summary>The client's HTTP facade on a headless host, posting through the engine's web request to the in-process stand-in.</summary>
internal sealed class NetHarness : IDisposable
{
    private readonly List<LogEntry> _log = new();

    public NetHarness()
    {
        Server = StandInServer.WithDefaults();
        Server.Start();
        Host = new HeadlessHost(new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        EngineLog.LogMessage += OnLog;
        ConnectSecrets.Current = ConnectSecrets.Load(ServerSettings.DefaultPath);
        SysDelegate.wwwPost = WWWAdapter.WWWPost;
        NetScriptHooks.serverWarningPopUp = code => { lock (Popups) Popups.Add(code); };
        Http = HttpBehaviour.instance;
        Http.serverURL = Server.BaseUrl + "/http";
        Http.gameServerURL = Server.BaseUrl + "/game";
        Http.udid = "e2e-device";
        Http.zoneTag = "z1";
        Http.channel = "desktop";
        Http.platform = "android";
        Http.os = "linux";
        Http.device = "pc";
    }

    public StandInServer Server { get; }
    public HeadlessHost Host { get; }
    public HttpBehaviour Http { get; }

    /// <summary>Codes handed to the scripts' warning popup.</summary>
    public List<string> Popups { get; } = new();

    public IReadOnlyList<LogEntry> Log { get { lock (_log) return _log.ToArray(); } }

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    /// <summary>Runs frames (and real time) until the condition holds; fails the test after 20 s.</summary>
    public void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntilReal(condition, 20), "timed out waiting for " + what);

    /// <summary>Runs frames until the server has logged <paramref name="count"/> requests of this name.</summary>
    public IReadOnlyList<RequestLogEntry> WaitForRequests(string name, int count)
    {
        RunUntil(() => Server.RequestLog.Named(name).Count >= count, $"{count} \"{name}\" requests");
        return Server.RequestLog.Named(name);
    }

    /// <summary>Runs the session start and waits for its answer.</summary>
    public (bool connected, bool enableUpdate, bool isFirstDevice) Connect()
    {
        (bool, bool, bool)? result = null;
        Http.ConnectServer((c, u, f) => result = (c, u, f));
        RunUntil(() => result is not null, "the session start");
        return result!.Value;
    }

    public void Dispose()
    {
        EngineLog.LogMessage -= OnLog;
        SysDelegate.wwwPost = null;
        SysDelegate.showWarning = null;
        Host.Dispose();
        Server.Stop();
    }
}
