using BundleBuilder;
using BundleBuilder.Diff;
using Client.Library;
using Desktop;
using Engine;
using Engine.UI;
using StandIn.Server.Game;

namespace EndToEnd.Tests.Startup;

/// <summary>The real client started from its first scene on a headless host, against the in-process stand-ins.</summary>
public sealed class StartupHarness : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly string _root;
    private readonly bool _ownsRoot;

    /// <param name="root">A folder kept between two harnesses to run a second start on the same data; null for a fresh one.</param>
    /// <param name="withUpdate">Whether the stand-in offers the demo's hot update (content-update/ over content/).</param>
    /// <param name="editPackaged">Changes the built packaged files before the run (to break them on purpose).</param>
    /// <param name="editContent">Changes a copy of content/ before it is built.</param>
    /// <param name="update">How the offered update is made (with <paramref name="withUpdate"/>).</param>
    /// <param name="beforeHost">Runs with the folder paths before the host starts (to block the data folder, say).</param>
    /// <param name="args">More desktop command-line options (e.g. "--demo", "About").</param>
    public StartupHarness(string? root = null, bool withUpdate = false, Action<string>? editPackaged = null, Action<string>? editContent = null,
        UpdateOptions? update = null, Action<StartupHarness>? beforeHost = null, params string[] args)
    {
        _ownsRoot = root is null;
        _root = root ?? Path.Combine(Path.GetTempPath(), "startup-" + Guid.NewGuid().ToString("N"));
        Packaged = Path.Combine(_root, "packaged");
        Persistent = Path.Combine(_root, "data");
        var content = Path.Combine(RepoRoot, "content");
        var key = BuildOptions.ReadScriptKey(Path.Combine(content, "server", "secrets.json"));
        if (editContent is not null)
        {
            var copy = Path.Combine(_root, "content");
            CopyTree(content, copy);
            editContent(copy);
            content = copy;
        }
        ContentBuilder.Build(new BuildOptions { ContentDir = content, OutputDir = Packaged, ScriptKey = key });
        editPackaged?.Invoke(Packaged);
        string? scenario = withUpdate ? BuildUpdate(content, key, update ?? new UpdateOptions()) : Path.Combine(_root, "no-update.json");
        BuiltinResources.Root = Path.Combine(RepoRoot, "content", "builtin");
        EngineLog.LogMessage += OnLog;
        beforeHost?.Invoke(this);
        Host = new HeadlessHost(new HostOptions { PackagedPath = Packaged, PersistentPath = Persistent, MirrorLog = false });
        ClientStatics.ResetAll();
        Launcher.isPlaying = false;
        StartScript.ShowLogo = true;
        var options = scenario is null ? args : [.. args, "--update-scenario", scenario];
        DesktopApp.Prepare(CommandLine.Parse(options));
        GameScenes.Register();
    }

    public static string RepoRoot { get; } = FindRoot();

    public HeadlessHost Host { get; }
    public string Root => _root;
    public string Packaged { get; }
    public string Persistent { get; }
    public StandIn.Server.Suite.StandInSuite Suite => EmbeddedGameServer.Suite!;
    public RequestLog Requests => Suite.Game.RequestLog;

    public IReadOnlyList<LogEntry> Log { get { lock (_log) return _log.ToArray(); } }
    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);
    public string Describe() => string.Join(" | ", Log.Select(l => $"{l.Type}:{l.Message}").TakeLast(25));

    /// <summary>The request names the game server has seen, in order.</summary>
    public string[] RequestNames => Requests.Entries.Select(e => e.Name).ToArray();

    /// <summary>Loads the first scene; the launcher starts in the next frames.</summary>
    public void Start() => SceneManager.LoadScene(GameScenes.First);

    /// <summary>Runs frames of 1/30 s of game time, with real time passing for the servers, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds = 30, double frameSeconds = 1.0 / 30) =>
        Host.RunUntilReal(condition, maxRealSeconds, frameSeconds);

    public bool StartAndWaitForFirstScreen()
    {
        Start();
        return RunUntil(() => FirstScreen != null);
    }

    public SceneObject? FirstScreen => SceneObject.Find("UIRoot/LoginView");

    public string? StatusText => FirstScreen?.Transform.Find("Status")?.SceneObject.GetComponent<Text>()?.text;

    public string? VersionText => FirstScreen?.Transform.Find("Version")?.SceneObject.GetComponent<Text>()?.text;

    /// <summary>Clicks a first-screen button by name with an injected pointer at its centre.</summary>
    public void ClickFirstScreenButton(string name)
    {
        var rt = (RectTransform)FirstScreen!.Transform.Find(name)!;
        var world = rt.TransformPoint(rt.Rect.center);
        var screen = RectTransformUtility.WorldToScreenPoint(Camera.Main, world);
        Host.Input.Click(screen);
        Host.RunFrames(2);
    }

    /// <summary>The offered update: a back update or not, changes to its content, changes to the archives once written.</summary>
    public sealed class UpdateOptions
    {
        public bool Back { get; init; }
        public int Archives { get; init; } = 1;
        public Action<string>? EditContent { get; init; }
        /// <summary>Called with the update folder (archives and scenario) after it is written.</summary>
        public Action<string>? EditArchives { get; init; }
    }

    /// <summary>The folder the offered update's archives and scenario are written to.</summary>
    public string UpdateFolder => Path.Combine(_root, "update");

    private string BuildUpdate(string content, byte[] key, UpdateOptions options)
    {
        var staged = Path.Combine(_root, "update-content");
        if (Directory.Exists(staged)) Directory.Delete(staged, true);
        CopyTree(content, staged);
        CopyTree(Path.Combine(RepoRoot, "content-update"), staged);
        options.EditContent?.Invoke(staged);
        var output = Path.Combine(_root, "update");
        if (Directory.Exists(output)) Directory.Delete(output, true);
        UpdateDiff.Write(new DiffOptions
        {
            OldFiles = ContentBuilder.BuildFiles(new BuildOptions { ContentDir = content, OutputDir = "", ScriptKey = key }),
            NewFiles = ContentBuilder.BuildFiles(new BuildOptions { ContentDir = staged, OutputDir = "", ScriptKey = key }),
            OutputDir = output,
            Version = "1.0.1",
            BackUpdate = options.Back,
            ArchiveCount = options.Archives,
        });
        options.EditArchives?.Invoke(output);
        return Path.Combine(output, "scenario.json");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>Ends the run like a closed process: no quit callbacks beyond what the caller ran.</summary>
    public void Dispose()
    {
        EngineLog.LogMessage -= OnLog;
        Host.Dispose();
        EmbeddedGameServer.Stop();
        if (_ownsRoot)
        {
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }
}
