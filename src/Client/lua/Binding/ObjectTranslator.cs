using System.Collections.Concurrent;
using Engine;
using KeraLua;

namespace Client.Library.LuaBinding;

/// <summary>The per-state heart of the binding: object handles, conversions, type metatables and calls both ways.</summary>
internal sealed unsafe partial class ObjectTranslator
{
    private static readonly Dictionary<long, ObjectTranslator> s_byId = new();
    private static long s_nextId;
    private static IntPtr s_lastL;
    private static ObjectTranslator? s_last;

    /// <summary>Registry key (a light userdata) under which each state keeps its translator id.</summary>
    private static readonly void* s_idKey = (void*)0x4C55414B;

    private readonly ConcurrentQueue<int> _pendingUnrefs = new();
    private readonly long _id;

    /// <summary>The state's memory account (null when the state uses Lua's own allocator).</summary>
    private readonly MemoryBudget* _memory;

    public ObjectTranslator(Lua lua, ExposureTable exposure, double callBudgetSeconds = 5)
    {
        Lua = lua;
        L = lua.Handle;
        Exposure = exposure;
        void* ud;
        LuaApi.lua_getallocf(L, &ud);
        _memory = (MemoryBudget*)ud;
        _budgetTicks = callBudgetSeconds <= 0 || double.IsInfinity(callBudgetSeconds) || double.IsNaN(callBudgetSeconds)
            ? long.MaxValue
            : (long)Math.Min(callBudgetSeconds * System.Diagnostics.Stopwatch.Frequency, long.MaxValue / 2);
        BudgetMessage = "the Lua call ran past its time budget of " +
                        callBudgetSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";
        LuaApi.lua_createtable(L, 0, 0);
        _chainRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaWatchdog.Watch(this);
        _id = ++s_nextId;
        s_byId[_id] = this;
        LuaApi.lua_pushlightuserdata(L, s_idKey);
        LuaApi.lua_pushinteger(L, _id);
        LuaApi.lua_rawset(L, LuaApi.RegistryIndex);
        InitObjects();
        InitFunctionIds();
        InitHelpers();
        InitTypes();
    }

    public Lua Lua { get; }

    /// <summary>The main thread of the state.</summary>
    public IntPtr L { get; }

    public ExposureTable Exposure { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The translator of a state or one of its coroutines.</summary>
    public static ObjectTranslator FromState(IntPtr L)
    {
        if (L == s_lastL && s_last is not null) return s_last;
        LuaApi.lua_pushlightuserdata(L, s_idKey);
        LuaApi.lua_rawget(L, LuaApi.RegistryIndex);
        long id = LuaApi.lua_tointegerx(L, -1, null);
        LuaApi.Pop(L, 1);
        var tr = s_byId[id];
        if (L == tr.L)
        {
            s_lastL = L;
            s_last = tr;
        }
        return tr;
    }

    /// <summary>Frees a registry reference now (main thread) or queues it (finalizer thread).</summary>
    public void ReleaseRef(int reference, bool onMainThread)
    {
        if (IsDisposed) return;
        if (onMainThread)
        {
            DrainPending();
            LuaApi.luaL_unref(L, LuaApi.RegistryIndex, reference);
        }
        else _pendingUnrefs.Enqueue(reference);
    }

    /// <summary>Releases the references of handles that were dropped without Dispose.</summary>
    public void DrainPending()
    {
        if (IsDisposed) return;
        while (_pendingUnrefs.TryDequeue(out var r)) LuaApi.luaL_unref(L, LuaApi.RegistryIndex, r);
        PruneDelegates();
    }

    public int NewRef(int idx) => NewRef(L, idx);

    public int NewRef(IntPtr L, int idx)
    {
        LuaApi.lua_pushvalue(L, idx);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>From now on calls into Lua are dropped; the state may still be closing.</summary>
    public void MarkDisposed() => IsDisposed = true;

    /// <summary>Forgets the state once it is closed.</summary>
    public void Unregister()
    {
        s_byId.Remove(_id);
        if (s_last == this)
        {
            s_last = null;
            s_lastL = IntPtr.Zero;
        }
        _pendingUnrefs.Clear();
    }

    /// <summary>Logs an exception escaping a C# member called from a script, with its stack.</summary>
    /// <remarks>Never throws: it runs inside the C functions' failure paths.</remarks>
    internal static void LogScriptCallException(Exception e, string member)
    {
        try { EngineLog.Exception(e, "Lua call to " + member); }
        catch (Exception) { /* the log itself failed; the script still gets the error */ }
    }
}
