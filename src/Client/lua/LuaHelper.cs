using Assets.Scripts.RxFramework;
using Client.Library.LuaBinding;
using Engine;
using R3;

namespace Client.Library;

/// <summary>Owns the one Lua environment: its modules and loaders, script runs, global calls, callback registry, tick and shutdown.</summary>
public partial class LuaHelper
{
    private static LuaHelper? _instance;

    /// <summary>Created on first access and kept for the whole run.</summary>
    public static LuaHelper instance => _instance ??= new LuaHelper();

    private LuaHelper() { }

    /// <summary>The live environment; null before <see cref="Init"/> and after <see cref="Clear"/>.</summary>
    internal LuaState? luaEnv;

    /// <summary>Game time of the last tick.</summary>
    internal static float lastGCTime;

    /// <summary>Seconds of game time between ticks.</summary>
    private const float GCInterval = 1.0f;

    /// <summary>Memory use (KB) above which a full collection is allowed.</summary>
    internal const int GCMemoryKB = 25000;

    /// <summary>Ticks after which a full collection is considered.</summary>
    public int GCCount = 30;

    /// <summary>Ticks since the last full collection.</summary>
    internal int count;

    /// <summary>Script and configuration-table bytes by file name (with ".lua"), as served to the loaders.</summary>
    internal readonly Dictionary<string, byte[]> luaCache = new(StringComparer.Ordinal);

    private ObjectCache? cache;
    private IDisposable? _updateObservable, _destroyObservable;

    /// <summary>Reads the environment's memory use in KB; tests replace it.</summary>
    internal static Func<LuaState, int> MemoryKB = s => s.MemoryKB;

    /// <summary>Creates the environment with the built-in modules and the two loaders, and subscribes the tick.</summary>
    public void Init()
    {
        StartupWarmup.WaitForLua();
        luaEnv = new LuaState(LuaTagConfig.CreateExposure(), LuaSandboxSettings.CreateLimits());
        NativeModules.Register(luaEnv);
        luaEnv.AddLoader(CustomLoaderMethod);
        luaEnv.AddLoader(CustomLoaderConfig);
        cache = ObjectCache.instance;
        luaCache.Clear();
        var frame = UniqueBehavior.instance;
        _updateObservable = frame.UpdateObserver.Subscribe(_ => Tick());
        _destroyObservable = frame.OnDestroyObserver.Subscribe(_ => OnFrameObjectDestroyed());
        // The HTTP failure path takes its texts and the scripts' popup from here while the scripts run.
        NetScriptHooks.getLocalizedString = key => GetLocalizedString(key, null);
        NetScriptHooks.serverWarningPopUp = code => CallLuaGlobalFunction("ServerWarningPopUp", new object?[] { code });
    }

    /// <summary>A new empty table of the environment; null without one.</summary>
    public LuaTable? NewTable() => luaEnv is { IsDisposed: false } env ? env.NewTable() : null;

    /// <summary>The environment's global table; null without one.</summary>
    public LuaTable? Global => luaEnv is { IsDisposed: false } env ? env.Global : null;

    /// <summary>Runs a Lua command in the global environment as chunk "chunk" (the console's Lua runner).</summary>
    public object?[]? DoString(string command) => luaEnv is { IsDisposed: false } env ? env.DoString(command, "chunk") : null;

    /// <summary>
    /// Runs a script (name with ".lua") as chunkName with scriptEnv as its environment, then calls
    /// onFinished(hasLua, results) and disposes scriptEnv. A missing script logs an error and calls nothing;
    /// an empty one runs nothing (hasLua false). An error raised by the chunk reaches the caller.
    /// </summary>
    public void loadFile(LuaTable scriptEnv, string fileName, Action<bool, object?[]?>? onFinished, string chunkName)
    {
        var bytes = ReadScript(fileName);
        if (bytes is null)
        {
            EngineLog.Error(fileName + "读取失败 ");
            return;
        }
        bool hasLua = false;
        object?[]? results = null;
        if (bytes.Length > 0)
        {
            var env = luaEnv ?? throw new InvalidOperationException("the Lua environment is not initialised");
            results = env.DoChunk(bytes, chunkName, scriptEnv);
            hasLua = true;
        }
        onFinished?.Invoke(hasLua, results);
        scriptEnv?.Dispose();
    }

    /// <summary>Calls a Lua global function with the array as its one argument; null when there is no environment or no such function.</summary>
    /// <remarks>An error raised by the script is logged and gives null.</remarks>
    public static object? CallLuaGlobalFunction(string command, object?[] args)
    {
        var env = _instance?.luaEnv;
        if (env is null || env.IsDisposed) return null;
        using var fn = env.GetFunction(command);
        if (fn is null) return null;
        try { return fn.CallWithArray(args); }
        catch (LuaScriptException e)
        {
            EngineLog.Error($"Lua global {command} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The scripts' text for a key (a text or a boxed integer) with arguments; null without scripts.</summary>
    public static string? GetLocalizedString(object key, string[]? args) =>
        CallLuaGlobalFunction("GetLocalizedText", new object?[] { key, args }) as string;

    /// <summary>Asks the scripts to show a short notice for the key.</summary>
    public static void PopUpNoticeTip(object key) => CallLuaGlobalFunction("CSPopUpNoticeTip", new object?[] { key });

    /// <summary>The warning hook once the scripts run: broadcasts message 16 with [title, suretitle, content, onsureclickmethod].</summary>
    public static void showWarning(string title, string content, string suretitle, ActionDelegate? onsureclickmethod) =>
        MsgCenter.Broadcast(SysMsgDef.Notify_Hint, new object?[] { title, suretitle, content, onsureclickmethod });

    // Once a second of game time: the environment's upkeep, and a full collection after GCCount ticks when memory
    // is above GCMemoryKB and the object cache allows it.
    private void Tick()
    {
        var env = luaEnv;
        if (Time.GameTime - lastGCTime <= GCInterval || env is null || env.IsDisposed) return;
        env.Tick();
        count++;
        if (count >= GCCount && MemoryKB(env) > GCMemoryKB && cache is not null && cache.CanGCCollect)
        {
            env.FullGC();
            count = 0;
        }
        lastGCTime = Time.GameTime;
    }

    private void OnFrameObjectDestroyed()
    {
        _updateObservable?.Dispose();
        _destroyObservable?.Dispose();
        _updateObservable = _destroyObservable = null;
    }

    /// <summary>Drops the environment and the registry for a new host in the same process.</summary>
    internal static void ResetForNewRun()
    {
        if (_instance?.luaEnv is { } env)
        {
            try { env.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, "Lua environment reset"); }
        }
        _instance = null;
        lastGCTime = 0;
        _functions.Clear();
        _disposables.Clear();
        _funcId = 0;
        MemoryKB = s => s.MemoryKB;
        DisposeEnv = s => s.Dispose();
    }
}
