/*
 * Surrounds the client's update code with what it needs: temporary folders, a game server, an
 * archive server and a headless host. The constructor writes the packaged files and starts the
 * game server, `Publish` or `Serve` installs a scenario, and `StartClient` opens a session. The
 * check and download methods then run the host until the manager's callback reports. `Kill` and
 * `StopClient` end only the client, so folders and servers carry over to the next start.
 * `Messages` is cleared on each start, while `Warnings` and the log keep growing.
 */
using System.Text;
using System.Text.Json;
using BundleBuilder.Diff;
using Client.Library;
using Desktop.Sdk;
using Engine;
using StandIn.Server.Game;
using StandIn.Server.Update;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The stand-in game server and archive server, and a client that can be started, killed and started again on the same
/// persistent folder, as a process would be.
/// </summary>
internal sealed class UpdateHarness : IDisposable
{
    public const string InstallVersion = "1.0.0";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "update-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Guarded by its own lock, because log entries can come from other threads than the test's.
    /// </summary>
    private readonly List<LogEntry> _log = new();

    public UpdateHarness()
    {
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(UpdateDir);
        var hint = new
        {
            version = InstallVersion,
            desp = new[]
            {
                new
                {
                    lan = "ChineseSimplified", Hint = "提示", sure = "确定", updateContent = "需要下载{0}MB",
                    updatefromStoreHint = "请到商店更新", updatefromDownloadHint = "请下载新包", CheckResource = "检查资源",
                    textDownload = "下载中", textDownloadFinished = "下载完成", textDownloadUnzip = "解压中", textDownloadUnzipFinished = "解压完成",
                },
            },
        };
        // The hint file holds the JSON as Base64 text, not as plain JSON.
        File.WriteAllText(Path.Combine(Packaged, "UnzipHint.json"), Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(hint)));
        // Lists two files under paths that the test sets also use, so an update has entries to
        // replace as well as to add.
        File.WriteAllText(Path.Combine(Packaged, "fileInfos.txt"), "lua/lua.uab,pkg-lua,10\r\nui_main.uab,pkg-main,20\r\n");
        Game = StandInServer.WithDefaults();
        Game.Start();
    }

    public string Persistent => Path.Combine(_root, "persistent");
    public string Packaged => Path.Combine(_root, "packaged");
    public string UpdateDir => Path.Combine(_root, "update");
    public string ResRoot => Path.Combine(Persistent, "Android");

    public StandInServer Game { get; }
    public UpdateFileServer? Files { get; private set; }
    public UpdateScenario? Scenario { get; private set; }
    public HeadlessHost? Host { get; private set; }
    public DesktopActivity? Activity { get; private set; }
    public List<(string title, string content, string sure, ActionDelegate? onSure)> Warnings { get; } = new();
    public List<(int id, object? payload)> Messages { get; } = new();

    /// <summary>
    /// Returns a copy, so a caller can go through it while new entries are still being logged.
    /// </summary>
    public IReadOnlyList<LogEntry> Log { get { lock (_log) return _log.ToArray(); } }

    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public ResourceUpdateManager Manager => ResourceUpdateManager.instance;

    /// <summary>Writes the archives and scenario of the difference between two packaged sets, and serves them.</summary>
    public DiffResult Publish(Dictionary<string, byte[]> oldSet, Dictionary<string, byte[]> newSet, string version, int archives, bool back = false)
    {
        var result = UpdateDiff.Write(new DiffOptions
        {
            OldFiles = oldSet, NewFiles = newSet, OutputDir = UpdateDir, Version = version, ArchiveCount = archives, BackUpdate = back,
        });
        Serve(UpdateScenario.Load(Path.Combine(UpdateDir, UpdateDiff.ScenarioName)));
        return result;
    }

    /// <summary>Serves a scenario's archives and answers "CheckResource" with it.</summary>
    public void Serve(UpdateScenario scenario)
    {
        // A second scenario replaces the archive server, so `Files` has to be read again after
        // each call instead of being kept.
        Files?.Dispose();
        Scenario = scenario;
        Files = UpdateFileServer.For(scenario);
        Files.Start();
        Files.Install(Game, scenario);
    }

    /// <summary>Starts a client process on the persistent folder: SDK, HTTP session, update hints.</summary>
    public void StartClient()
    {
        Host = new HeadlessHost(new HostOptions { MirrorLog = false, PersistentPath = Persistent, PackagedPath = Packaged });
        // Each client of a test lives in the same process, so static state has to be wiped to
        // imitate a fresh one. This comes before the delegates and singletons below are set up.
        ClientStatics.ResetAll();
        EngineLog.LogMessage += OnLog;
        Messages.Clear();
        // Subscribed before the session starts, because tests expect the version message to be
        // there when `StartClient` returns.
        foreach (var id in new[] { SysMsgDef.Notify_ShowDown, SysMsgDef.Notify_ShowUnZip, SysMsgDef.Notify_CheckResource, SysMsgDef.Notify_Version })
        {
            var msg = id;
            MsgCenter.Subscribe(msg, o => Messages.Add((msg, o)));
        }
        // The channel and zone tag come back as fields of the "CheckResource" request, where a
        // test compares them.
        Activity = new DesktopActivity(new DesktopSdkSettings { Channel = "desk", ZoneTag = "z1" },
            Path.Combine(_root, "analytics.log"), DesktopActivity.HmacSigner("secret"u8.ToArray()));
        AndroidBridge.CurrentActivity = Activity;
        SDKHelper.instance.init();
        SysDelegate.showWarning = (t, c, s, a) => Warnings.Add((t, c, s, a));
        ConnectSecrets.Current = ConnectSecrets.Load(ServerSettings.DefaultPath);
        SysDelegate.wwwPost = WWWAdapter.WWWPost;
        var http = HttpBehaviour.instance;
        http.serverURL = Game.BaseUrl + "/http";
        http.gameServerURL = Game.BaseUrl + "/game";
        http.udid = "update-device";
        bool connected = false, hints = false;
        UnZipHintHelper.instance.init(() => hints = true);
        http.ConnectServer((c, _, _) => connected = c);
        // Both callbacks only set flags, and it is running the host that lets them fire.
        RunUntil(() => connected && hints, "the session start and the update hints");
        _ = ResourceUpdateManager.instance;
    }

    /// <summary>Ends the client as a killed process would: its extraction threads stop, nothing more is saved.</summary>
    public void Kill()
    {
        // The extractors are stopped before the host goes away; either is null when it has not
        // been created.
        ResourceUpdateManager.instance.UpdateExtractor?.Abort();
        ResourceUpdateManager.instance.BackUpdateExtractor?.Abort();
        StopClient();
    }

    /// <summary>
    /// Can be called twice or before any start, as `Dispose` does after a kill: removing an absent
    /// handler does nothing, and a null host is skipped.
    /// </summary>
    public void StopClient()
    {
        EngineLog.LogMessage -= OnLog;
        SysDelegate.wwwPost = null;
        SysDelegate.showWarning = null;
        AndroidBridge.CurrentActivity = null;
        Host?.Dispose();
        Host = null;
    }

    /// <summary>
    /// Needs a started client. The limit is 30 seconds, after which the test fails with the name of
    /// what it waited for.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host!.RunUntilReal(condition, 30), "timed out waiting for " + what);

    /// <summary>Runs the update check; null while it has not reported.</summary>
    public Func<bool?> Check()
    {
        bool? result = null;
        Manager.checkUpdateResources(b => result = b, false);
        return () => result;
    }

    public bool CheckAndWait()
    {
        var result = Check();
        RunUntil(() => result() is not null, "the update check");
        return result()!.Value;
    }

    /// <summary>
    /// Returns a reader that gives null until the run reports, so a test can step in halfway and
    /// prove that the run was unfinished.
    /// </summary>
    public Func<bool?> Download()
    {
        bool? result = null;
        Manager.download(b => result = b);
        return () => result;
    }

    /// <summary>
    /// False is a run that ended in failure; a run that does not report fails the test instead.
    /// </summary>
    public bool DownloadAndWait()
    {
        var result = Download();
        RunUntil(() => result() is not null, "the update run");
        return result()!.Value;
    }

    /// <summary>
    /// A path given twice throws, because it is the dictionary key.
    /// </summary>
    public static Dictionary<string, byte[]> Set(params (string path, int size, int seed)[] files) =>
        files.ToDictionary(f => f.path, f => Content(f.size, f.seed));

    /// <summary>Compressible but not trivial bytes.</summary>
    public static byte[] Content(int size, int seed)
    {
        // The seed fixes the sequence, so a test can ask for the same bytes again.
        var rnd = new Random(seed);
        var sb = new StringBuilder(size + 32);
        while (sb.Length < size) sb.Append("line ").Append(rnd.Next(100_000)).Append('\n');
        // The last line may overshoot by up to 10 characters, so for size 500 the text can reach
        // 510 and is cut to 500. ASCII keeps one byte per character.
        return Encoding.ASCII.GetBytes(sb.ToString(0, size));
    }

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    public void Dispose()
    {
        // The client goes first, then the servers it talks to, and the folder last, when they no
        // longer use it.
        StopClient();
        Files?.Dispose();
        Game.Stop();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
