/*
 * Runs the start-up chain as an ordered series of awaited steps, from reading the configuration to
 * starting the Lua entry script. DoInit passes each step through Step, which times it, checks for
 * cancellation and turns a failure into a dialog plus a StartupStepFailed that ends the chain.
 * Callback-style services become awaitable through a captured flag and WaitFlag. ConnectServer
 * sets enableUpdate for InitOther, and LaunchLua's callback sets entryAnswered for DoInit. A
 * relaunch runs the whole chain again in the same process, so steps must cope with what an earlier
 * run left behind.
 */
using Assets.Scripts.RxFramework;
using Engine;
using Client.Library.LuaBinding;
using R3;
using UIExample.UIBase;

namespace Client.Library;

public partial class Launcher
{
    /// <summary>Ends a chain whose step failed; the failure was already reported.</summary>
    private sealed class StartupStepFailed(string step, Exception inner) : Exception($"start-up step {step} failed", inner);

    /// <summary>Real milliseconds each step of the last start-up chain took, in order.</summary>
    public static readonly List<(string step, double ms)> StepTimings = new();

    /// <summary>
    /// The order carries dependencies: the SDK hooks come before the steps that may show a warning,
    /// InitHttpConfig copies values from the initialised SDK, and LoadHttpParam supplies the server
    /// address ConnectServer uses.
    /// </summary>
    private async Task DoInit(CancellationToken ct)
    {
        StepTimings.Clear();
        await Step("InitConfig", () => InitConfig(ct), ct);
        await Step("MsgCenter", () => { MsgCenter.instance.Init(); return Task.CompletedTask; }, ct);
        await Step("UnZipHintHelper", () => LoadHints(ct), ct);
        await Step("InitMainBehavior", () => { InitMainBehavior(); return Task.CompletedTask; }, ct);
        await Step("CreateCanvas", () => { PrepareRoots(); return Task.CompletedTask; }, ct);
        await Step("SDKHelper", () => { InitSdkAndHooks(); return Task.CompletedTask; }, ct);
        await Step("CommonPopUpConfirmView", () => { (CommonPopUpConfirmView.Instance ?? throw new InvalidOperationException("the system popup template is missing")).Init(); return Task.CompletedTask; }, ct);
        await Step("StorageCheck", () => { WarnIfStorageUnwritable(); return Task.CompletedTask; }, ct);
        await Step("InitHttpConfig", () => { InitHttpConfig(); return Task.CompletedTask; }, ct);
        await Step("LoadHttpParam", () => { LoadHttpParam(); return Task.CompletedTask; }, ct);
        await Step("ConnectServer", () => ConnectServer(ct), ct);
        await Step("InitOther", () => InitOther(ct), ct);
        // LaunchLua lowers this flag and only the loader's callback raises it, so it must have
        // been raised by the time InitOther returns.
        if (!entryAnswered)
        {
            // The loader has logged the missing script; the game stays on the splash and start-up is not done.
            EngineLog.Error("entry script {0} not found: start-up stops on the splash", EntryScript);
            return;
        }
        isPlaying = true;
        EngineLog.Info("start-up steps: {0}", string.Join(", ", StepTimings.Select(t => $"{t.step} {t.ms:F0} ms")));
    }

    /// <summary>Runs one step; a failure is logged with the step's name and shown with a button that relaunches.</summary>
    private async Task Step(string name, Func<Task> body, CancellationToken ct)
    {
        // Checked before and after the body, because some bodies take no token: a cancelled chain
        // neither starts another step nor goes on after one that ignored the cancellation.
        ct.ThrowIfCancellationRequested();
        var started = Time.RealtimeSinceStartupDouble;
        try
        {
            await body();
            // Reached only when the body succeeds, so a failed step leaves no entry.
            StepTimings.Add((name, (Time.RealtimeSinceStartupDouble - started) * 1000));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (StartupStepFailed) { throw; }
        catch (Exception e)
        {
            // A cancellation that did not come from this chain's token also lands here and counts
            // as a failure, for example a request that timed out inside the step.
            EngineLog.Exception(e, $"start-up step {name}");
            ShowStepFailure(name, e);
            throw new StartupStepFailed(name, e);
        }
        ct.ThrowIfCancellationRequested();
    }

    /// <summary>Title and text for a failed step; a network failure reads as one, anything else as a start-up failure.</summary>
    private const string StartFailedTitle = "启动失败";
    private const string StartFailedText = "游戏启动时出错（{0}）。请重试；详细信息见日志。";

    /// <summary>
    /// Needs SysDelegate.showWarning, which InitSdkAndHooks sets; while it is null the failure is
    /// only in the log. Missing hint texts fall back to the built-in words, and an error in the
    /// dialog itself is logged so that it can't replace the step's own failure.
    /// </summary>
    private void ShowStepFailure(string name, Exception e)
    {
        var warn = SysDelegate.showWarning;
        if (warn is null) return;
        LanHintItem? hint = null;
        try { hint = UnZipHintHelper.instance.CheckLanHint(); } catch (Exception) { }
        // The raw message (a Lua error, a missing file) is in the log; the player gets words of the dialog's own.
        var network = IsNetworkFailure(e);
        var title = network ? hint?.netError ?? "网络错误" : StartFailedTitle;
        var text = network ? hint?.netErrorDesp ?? "网络连接失败，请检查网络后重试。" : string.Format(StartFailedText, name);
        try
        {
            // The null payload is not a bool, so the relaunch leaves StartScript.ShowLogo as it
            // is.
            warn(title, text, hint?.retry ?? "重试", () => OnPreBattleEnd(null));
        }
        catch (Exception shown) { EngineLog.Exception(shown, "showing the start-up failure"); }
    }

    /// <summary>
    /// Walks the chain of inner exceptions, so a wrapped cause still counts: an
    /// InvalidOperationException around an HttpRequestException gives true on the second pass.
    /// </summary>
    private static bool IsNetworkFailure(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is HttpRequestException or System.Net.Sockets.SocketException or TimeoutException) return true;
        return false;
    }

    /// <summary>
    /// Remembers the host the warning was given for, not a plain bool: a relaunch under the same
    /// EngineHost stays silent, while a new host object warns again.
    /// </summary>
    private static EngineHost? s_storageWarnedFor;

    /// <summary>Once per run: tells the player that nothing can be saved when the data folder cannot be written.</summary>
    private static void WarnIfStorageUnwritable()
    {
        if (StoragePaths.PersistentProblem is null || ReferenceEquals(s_storageWarnedFor, EngineHost.Current)) return;
        s_storageWarnedFor = EngineHost.Current;
        var warn = SysDelegate.showWarning;
        if (warn is null) return;
        LanHintItem? hint = null;
        try { hint = UnZipHintHelper.instance.CheckLanHint(); } catch (Exception) { }
        warn(hint?.Hint ?? "提示", $"无法写入数据文件夹，设置与下载的资源不会保存。\n{StoragePaths.PersistentPath}", hint?.sure ?? "确定", null);
    }

    /// <summary>
    /// Bridges a callback to an await. Callers capture a fresh local flag for each wait, so a
    /// callback that fires before the wait begins is not lost.
    /// </summary>
    private static async Task WaitFlag(Func<bool> done, CancellationToken ct) => await Frames.Until(done, ct);

    private async Task InitConfig(CancellationToken ct)
    {
        bool done = false;
        ConfigUtil.instance.init(() => done = true);
        await WaitFlag(() => done, ct);
    }

    /// <summary>Reads the update hints again (after an update, from the updated files).</summary>
    private Task InitUnzipHint(CancellationToken ct)
    {
        UnZipHintHelper.instance.Clear();
        return LoadHints(ct);
    }

    private static async Task LoadHints(CancellationToken ct)
    {
        bool done = false;
        UnZipHintHelper.instance.init(() => done = true);
        await WaitFlag(() => done, ct);
    }

    private static void InitMainBehavior()
    {
        UniqueBehavior.Init();
        UniqueBehavior.instance.UpdateObserver.Subscribe(UpdateDispatcher.UpdateObserver, _ => UpdateDispatcher.OnFrameCompelete());
    }

    /// <summary>
    /// Rebuilds the scene roots so that a relaunch starts from an empty screen. The old canvas goes
    /// first and at once: a splash under it raises StartScript.FadeOutFinished when destroyed, and
    /// the new splash must lower that flag afterwards.
    /// </summary>
    private void PrepareRoots()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        var old = SceneObject.Find("Canvas");
        if (old != null) DestroyImmediate(old);
        var canvas = CreateCanvas("Canvas");
        var template = BuiltinResources.Load<SceneTemplate>("Prefabs/start")
            ?? throw new InvalidOperationException("built-in template Prefabs/start is missing");
        var start = template.Instantiate(canvas.Transform);
        start.Name = "start";
        var uiRoot = SceneObject.Find("UIRoot");
        if (uiRoot != null) DestroyImmediate(uiRoot);
        var superBlock = SceneObject.Find("SuperBlock");
        // Counts down because each removal shortens the child list; counting up would skip
        // children.
        if (superBlock != null)
            for (int i = superBlock.Transform.ChildCount - 1; i >= 0; i--)
                DestroyImmediate(superBlock.Transform.GetChild(i).SceneObject);
    }

    /// <summary>A root canvas on "UILayer", fitted to the 640 x 1136 reference, with the client's raycaster.</summary>
    private static SceneObject CreateCanvas(string _name) => UICanvasFactory.CreateUILayerCanvas(_name);

    /// <summary>
    /// Also undoes the end of an earlier run: LaunchLua points showWarning at LuaHelper, and a
    /// relaunch puts the SDK's dialog back here before a new Lua environment exists.
    /// </summary>
    private static void InitSdkAndHooks()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        SysDelegate.showWarning = sdk.ShowWarning;
        SysDelegate.showLoading = sdk.ShowLoading;
        SysDelegate.hideLoading = sdk.HideLoading;
        SysDelegate.showHint = sdk.ShowHint;
        SysDelegate.showAlert = sdk.ShowAlertView;
        SysDelegate.wwwPost = WWWAdapter.WWWPost;
        NetScriptHooks.googleParam = () => SDKHelper.instance.GoogleADs;
        UIRelayHooks.Sound = AudioManager.ClickSounds;
        UIRelayHooks.CacheClickSounds = names => ObjectCache.instance.CacheAssets(true, "public", null, null, names);
    }

    private static void InitHttpConfig()
    {
        var sdk = SDKHelper.instance;
        var http = HttpBehaviour.instance;
        http.udid = sdk.udid;
        http.zoneTag = sdk.zoneTag;
        http.channel = sdk.channel;
        http.platform = sdk.platform;
        http.idfa = sdk.idfa;
        http.imei = sdk.imei;
        http.os = sdk.os;
        http.device = sdk.device;
    }

    /// <summary>
    /// Reads from ConfigUtil, so InitConfig must have finished. InitOther calls it again after an
    /// update, when the configuration has been reloaded.
    /// </summary>
    private static void LoadHttpParam()
    {
        var http = HttpBehaviour.instance;
        var config = ConfigUtil.instance;
        http.serverURL = config.loadStrValue("server", "");
        http.TIME_OUT_SEC = config.loadIntValue("timeout", 5);
        http.CHECKRESOURCE_TIMEOUT = config.loadIntValue("checkresourceTimeout", 60);
    }

    /// <summary>Connects to the game server, retrying every 100 ms without limit; every 10th failure asks the player first.</summary>
    private async Task ConnectServer(CancellationToken ct)
    {
        var http = HttpBehaviour.instance;
        // The loop tests this flag, so it is lowered first; left true from an earlier connection,
        // it would make the call after an update return without connecting.
        http.IsServerConnected = false;
        int failures = 0;
        while (!http.IsServerConnected)
        {
            bool ended = false;
            http.ConnectServer((connected, update, firstDevice) =>
            {
                if (connected)
                {
                    // Stored only from a successful answer, so failed attempts leave both values
                    // unchanged. InitOther reads enableUpdate to decide whether to check for
                    // resources.
                    enableUpdate = update;
                    isFirstDevice = firstDevice;
                }
                ended = true;
            });
            await WaitFlag(() => ended, ct);
            failures++;
            if (http.IsServerConnected) break;
            // Failures 1 to 9 each wait 100 ms. The 10th resets the count and shows the dialog;
            // pressing its button retries at once through continue. With no dialog available it
            // falls through to the usual 100 ms wait.
            if (failures >= 10)
            {
                failures = 0;
                var warn = SysDelegate.showWarning;
                if (warn is not null)
                {
                    var hint = UnZipHintHelper.instance.CheckLanHint();
                    bool pressed = false;
                    warn(hint?.netError ?? "", hint?.netErrorDesp ?? "", hint?.retry ?? "", () => pressed = true);
                    await WaitFlag(() => pressed, ct);
                    continue;
                }
            }
            await Frames.Delay(100, realTime: true, ct);
        }
    }

    /// <summary>
    /// Updates resources only when the stored prebattle preference is set, bundles are in use and
    /// the server's answer allowed it. Otherwise it goes straight to AfterUpdateOperation.
    /// </summary>
    private async Task InitOther(CancellationToken ct)
    {
        MsgCenter.instance.Init();
        RootManager.instance.Init();
        if (CheckPreBattlePlayed())
        {
            bool updated = false;
            if (ResourceSettings.LoadFromBundle && enableUpdate)
            {
                var view = ResourceProgressViewHelper.Create(false);
                var sdk = SDKHelper.instance;
                sdk.LogEvent(SDKHelper.EVENTTYPE_UPDATE, SDKHelper.EVENT_CHECKUPDATE, "", "");
                bool done = false;
                var manager = ResourceUpdateManager.instance;
                // Both outcomes raise done, so the wait ends either way. Only a successful
                // download sets updated; after a failed one, start-up goes on with the files
                // already there.
                manager.checkUpdateResources(needDownload =>
                {
                    if (needDownload) manager.download(ok => { updated = ok; done = true; });
                    else done = true;
                }, true);
                await WaitFlag(() => done, ct);
                sdk.LogEvent(SDKHelper.EVENTTYPE_UPDATE, SDKHelper.EVENT_UPDATE_FINISHED, "", "");
                HttpBehaviour.instance.version = manager.checkVersion();
                Destroy(manager.SceneObject);
                if (view != null) Destroy(view.SceneObject);
            }
            // The update may have replaced the configuration, including the server address, so it
            // is read again and the connection made anew. The resource check is not repeated in
            // this chain.
            if (updated)
            {
                ConfigUtil.instance.Clear();
                await InitConfig(ct);
                LoadHttpParam();
                await ConnectServer(ct);
            }
        }
        await AfterUpdateOperation(ct);
    }

    /// <summary>
    /// Loads resources, hints, key and scripts in turn, then starts Lua last. ResManager's two
    /// calls take no token, so cancellation is checked by hand after each.
    /// </summary>
    private async Task AfterUpdateOperation(CancellationToken ct)
    {
        await ResManager.instance.Init();
        ct.ThrowIfCancellationRequested();
        await InitUnzipHint(ct);
        bool keyed = false;
        RSADecoder.instance.CheckRSAKey(() => keyed = true);
        await WaitFlag(() => keyed, ct);
        InitBehaviour.instance.init();
        await ResManager.instance.InitLoadLua();
        ct.ThrowIfCancellationRequested();
        AppData.instance.init();
        TimeManager.instance.init();
        // Removing each handler before adding it keeps a repeated chain from registering it twice,
        // which would make one message run it twice.
        MsgCenter.Unsubscribe(SysMsgDef.Notify_ReLaunch, OnPreBattleEnd);
        MsgCenter.Unsubscribe(SysMsgDef.Notify_RecordOnline, OnRecordOnline);
        MsgCenter.Unsubscribe(SysMsgDef.Notify_SessionExpired, Logout);
        MsgCenter.Subscribe(SysMsgDef.Notify_ReLaunch, OnPreBattleEnd);
        MsgCenter.Subscribe(SysMsgDef.Notify_RecordOnline, OnRecordOnline);
        MsgCenter.Subscribe(SysMsgDef.Notify_SessionExpired, Logout);
        // Loading runs while the logo plays; whichever ends last decides when the entry script
        // starts.
        await WaitFlag(() => StartScript.FadeOutFinished, ct);
        LaunchLua();
    }

    /// <summary>
    /// Runs the entry script in a table of its own. The flags are lowered first because DoInit
    /// judges this run by entryAnswered, and a value left by an earlier chain would hide a missing
    /// script.
    /// </summary>
    private void LaunchLua()
    {
        entryAnswered = false;
        hasLuaScript = false;
        var lua = LuaHelper.instance;
        lua.Init();
        var env = lua.NewTable() ?? throw new InvalidOperationException("the Lua environment did not start");
        // A table still held from a run whose entry script was missing is let go here.
        scriptEnv?.Dispose();
        scriptEnv = env;
        using (var meta = lua.NewTable()!)
        {
            // Names the script doesn't define are looked up in the globals, while its own global
            // assignments stay in env.
            meta.Set("__index", lua.Global);
            env.SetMetaTable(meta);
        }
        lua.loadFile(env, EntryScript, (found, results) =>
        {
            entryAnswered = true;
            hasLuaScript = found;
            if (found)
            {
                // A script without a DoInit function is not an error: nothing is invoked, and
                // start-up still counts as answered.
                var doInit = scriptEnv?.Get<DoActionDelegate>("DoInit");
                doInit?.Invoke();
                SysDelegate.showWarning = LuaHelper.showWarning;
            }
            // The table is needed only until DoInit returns, so its handle is released here,
            // whether or not the script was found.
            scriptEnv?.Dispose();
            scriptEnv = null;
        }, "launcher");
    }
}
