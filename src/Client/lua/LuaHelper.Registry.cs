using Engine;

namespace Client.Library;

// Script callbacks and handles that a relaunch cuts off, and the shutdown of the environment.
public partial class LuaHelper
{
    private static readonly List<IDisposable?> _disposables = new();
    private static readonly Dictionary<int, Delegate> _functions = new();
    private static int _funcId;

    /// <summary>Attempts at disposing the environment before it is dropped anyway.</summary>
    private const int DisposeAttempts = 5;

    /// <summary>Game time waited before each dispose attempt.</summary>
    private const int DisposeWaitMs = 500;

    /// <summary>
    /// Wraps a script callback so that it runs at most once and never after <see cref="Clear"/>. The wrapper takes the
    /// callback out of the registry before calling it, so one that calls its wrapper again or throws runs only once.
    /// </summary>
    public static Action RecordLuaAction(Action func)
    {
        int id = ++_funcId;
        _functions[id] = func;
        return () =>
        {
            if (_functions.Remove(id, out var f) && f is Action a) a();
        };
    }

    /// <summary>The same as <see cref="RecordLuaAction"/> for the client's parameterless delegate type.</summary>
    public static ActionDelegate RecordLuaActionDelegate(ActionDelegate func)
    {
        int id = ++_funcId;
        _functions[id] = func;
        return () =>
        {
            if (_functions.Remove(id, out var f) && f is ActionDelegate a) a();
        };
    }

    /// <summary>Keeps a handle to dispose at the next <see cref="Clear"/>.</summary>
    public static void RecordDisposable(IDisposable disposable) => _disposables.Add(disposable);

    /// <summary>
    /// Cuts off recorded callbacks, disposes recorded handles, then (with an environment) calls "ClearAll", collects,
    /// and disposes the environment after 500 ms of game time, trying up to five times.
    /// </summary>
    public async Task Clear()
    {
        _functions.Clear();
        var handles = _disposables.ToArray();
        _disposables.Clear();
        foreach (var d in handles)
        {
            if (d is null) continue;
            try { d.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, "recorded Lua handle dispose"); }
        }
        var env = luaEnv;
        if (env is null) return;
        CallLuaGlobalFunction("ClearAll", Array.Empty<object?>());
        env.FullGC();
        for (int left = DisposeAttempts - 1; left >= 0; left--)
        {
            await Frames.Delay(DisposeWaitMs);
            try
            {
                DisposeEnv(env);
                break;
            }
            catch (Exception e)
            {
                EngineLog.Warning(string.Format("luaEnv dispose failed try again {0}", left));
                EngineLog.Warning("luaEnv dispose: " + e.Message);
            }
        }
        if (ReferenceEquals(luaEnv, env)) luaEnv = null;
    }

    /// <summary>Disposes the environment; tests replace it to make disposal fail.</summary>
    internal static Action<LuaBinding.LuaState> DisposeEnv = s => s.Dispose();
}
