using BundleBuilder;
using Client.Library;
using Desktop;
using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>The real client started from its first scene on a headless host, against the in-process stand-ins.</summary>
public sealed class StartupHarness : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "startup-" + Guid.NewGuid().ToString("N"));

    public StartupHarness(string? persistent = null)
    {
        Packaged = Path.Combine(_root, "packaged");
        Persistent = persistent ?? Path.Combine(_root, "data");
        var content = Path.Combine(RepoRoot, "content");
        ContentBuilder.Build(new BuildOptions
        {
            ContentDir = content,
            OutputDir = Packaged,
            ScriptKey = BuildOptions.ReadScriptKey(Path.Combine(content, "server", "secrets.json")),
        });
        BuiltinResources.Root = Path.Combine(content, "builtin");
        EngineLog.LogMessage += OnLog;
        Host = new HeadlessHost(new HostOptions { PackagedPath = Packaged, PersistentPath = Persistent, MirrorLog = false });
        ClientStatics.ResetAll();
        Launcher.isPlaying = false;
        DesktopApp.Prepare(CommandLine.Parse(Array.Empty<string>()));
        GameScenes.Register();
    }

    public static string RepoRoot { get; } = FindRoot();

    public HeadlessHost Host { get; }
    public string Packaged { get; }
    public string Persistent { get; }

    public IReadOnlyList<LogEntry> Log { get { lock (_log) return _log.ToArray(); } }
    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>Loads the first scene; the launcher starts in the next frames.</summary>
    public void Start() => SceneManager.LoadScene(GameScenes.First);

    /// <summary>Runs frames (with real time passing for the servers) until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds = 30) => Host.RunUntilReal(condition, maxRealSeconds, 1.0 / 30);

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    public void Dispose()
    {
        EngineLog.LogMessage -= OnLog;
        Host.Dispose();
        EmbeddedGameServer.Stop();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
