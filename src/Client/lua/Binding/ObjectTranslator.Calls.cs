/*
 * Carries calls from C# into Lua, reads and writes Lua tables, and wraps Lua functions as C#
 * delegates. For a call, BeginCall pushes the message handler and the function, the caller pushes
 * the arguments, and EndCall runs them under the time budget and turns a Lua error into
 * LuaScriptException. Table access that honours metamethods goes through the same EndCall with
 * small Lua helper functions. The public methods share one Lua stack and leave it as high as they
 * found it. Delegates are cached by a number given to the Lua function plus the delegate type.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;

namespace Client.Library.LuaBinding;

// Calls from C# into Lua, table access and Lua functions as C# delegates.
internal sealed unsafe partial class ObjectTranslator
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_delegateFactories = new();

    /// <summary>
    /// Holds its keys weakly: an entry keeps the LuaFunction alive only as long as the delegate
    /// made from it.
    /// </summary>
    private readonly ConditionalWeakTable<Delegate, LuaFunction> _functionOfDelegate = new();
    /// <summary>
    /// The type is part of the key because one Lua function can be wrapped as several delegate
    /// types. The weak references let unused delegates be collected.
    /// </summary>
    private readonly Dictionary<(long, Type), WeakReference<Delegate>> _delegates = new();
    private int _delegatesAddedSincePrune;
    private long _nextFunctionId;
    /// <summary>
    /// Registry reference to the Lua table from function to id. Its keys are weak, so numbering a
    /// function does not keep it alive.
    /// </summary>
    private int _functionIdsRef;

    private void InitFunctionIds() => _functionIdsRef = NewWeakTableRef("k");

    /// <summary>Pushes the message handler and the function; returns the stack top before them, or -1 when the call is dropped.</summary>
    internal int BeginCall(LuaFunction fn, int nargs, out IntPtr L)
    {
        L = this.L;
        if (IsDisposed || fn.IsDisposed)
        {
            EngineLog.Warning("A Lua function was called after its Lua environment was disposed; the call is dropped");
            return -1;
        }
        DrainPending();
        int top = LuaApi.lua_gettop(L);
        // Lua does not grow the stack for pushes made from outside, so room is reserved for the
        // handler, the function, the arguments and some working slots.
        LuaApi.lua_checkstack(L, nargs + 8);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _handlerRef);
        fn.Push(L);
        return top;
    }

    /// <summary>Runs the call set up by BeginCall; a Lua error becomes LuaScriptException with the stack reset.</summary>
    internal void EndCall(IntPtr L, int baseTop, int nargs, int nresults)
    {
        int status;
        int native = EnterLua();
        // The handler sits at baseTop + 1, right below the function. LeaveLua must run even on an
        // exception, or the call depth would stay above zero and later calls would get no new
        // deadline.
        try { status = LuaApi.PCall(L, nargs, nresults, baseTop + 1); }
        finally { LeaveLua(native); }
        if (status == 0) return;
        string message;
        string? trace = null;
        // The handler returns a table with the message at 1 and the traceback at 2. An error that
        // did not pass through it can leave a plain string or another value.
        if (LuaApi.lua_type(L, -1) == LuaApi.TTable)
        {
            LuaApi.lua_rawgeti(L, -1, 1);
            message = ReadString(L, -1) ?? "(error object is not a string)";
            // The message just read still lies on top, so the error table is now at -2.
            LuaApi.lua_rawgeti(L, -2, 2);
            trace = ReadString(L, -1);
        }
        else message = LuaApi.lua_type(L, -1) == LuaApi.TString ? StringAt(L, -1) : "Lua error (status " + status + ")";
        LuaApi.lua_settop(L, baseTop);
        throw new LuaScriptException(message, trace);
    }

    /// <summary>
    /// Spreads args over the Lua parameters and returns all results; a dropped call gives an empty
    /// array, like a function without results.
    /// </summary>
    public object?[] CallFunction(LuaFunction fn, object?[]? args)
    {
        int n = args?.Length ?? 0;
        int baseTop = BeginCall(fn, n, out var L);
        if (baseTop < 0) return Array.Empty<object?>();
        try
        {
            for (int i = 0; i < n; i++) PushObject(L, args![i]);
            EndCall(L, baseTop, n, LuaApi.MultRet);
            int top = LuaApi.lua_gettop(L);
            if (top == baseTop + 1) return Array.Empty<object?>();
            // The handler stays below the results. With baseTop 3 it is at 4 and two results are
            // at 5 and 6, so the length is 6 - 3 - 1 = 2 and reading starts at baseTop + 2 = 5.
            var results = new object?[top - baseTop - 1];
            for (int i = 0; i < results.Length; i++) results[i] = ReadAny(L, baseTop + 2 + i);
            return results;
        }
        finally { LuaApi.lua_settop(L, baseTop); }
    }

    /// <summary>
    /// Hands the whole array to Lua as a single argument, where CallFunction would spread it, and
    /// returns one result.
    /// </summary>
    public object? CallFunctionWithArray(LuaFunction fn, object?[]? args)
    {
        int baseTop = BeginCall(fn, 1, out var L);
        if (baseTop < 0) return null;
        try
        {
            PushObject(L, args);
            EndCall(L, baseTop, 1, 1);
            return ReadAny(L, baseTop + 2);
        }
        finally { LuaApi.lua_settop(L, baseTop); }
    }

    /// <summary>
    /// A raw read skips metamethods and needs no protected call. The other kind may run script code
    /// through __index, so it goes through EndCall and can throw LuaScriptException. A disposed
    /// table reads as null.
    /// </summary>
    public object? TableGet(LuaTable t, object key, bool raw)
    {
        if (IsDisposed || t.IsDisposed) return null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            if (raw)
            {
                t.Push(L);
                PushObject(L, key);
                LuaApi.lua_rawget(L, -2);
            }
            else
            {
                // Same layout as BeginCall leaves: handler at top + 1, then the function, then its
                // arguments.
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _handlerRef);
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _getRef);
                t.Push(L);
                PushObject(L, key);
                EndCall(L, top, 2, 1);
            }
            return ReadAny(L, -1);
        }
        finally { LuaApi.lua_settop(L, top); }
    }

    /// <summary>Sets (or, with null, removes) the table's metatable.</summary>
    public void TableSetMetaTable(LuaTable t, LuaTable? meta)
    {
        if (IsDisposed || t.IsDisposed) return;
        int top = LuaApi.lua_gettop(L);
        try
        {
            t.Push(L);
            // A disposed metatable counts as null, so the current one is removed.
            if (meta is null || meta.IsDisposed) LuaApi.lua_pushnil(L);
            else meta.Push(L);
            LuaApi.lua_setmetatable(L, -2);
        }
        finally { LuaApi.lua_settop(L, top); }
    }

    public void TableSet(LuaTable t, object key, object? value, bool raw)
    {
        if (IsDisposed || t.IsDisposed) return;
        int top = LuaApi.lua_gettop(L);
        try
        {
            if (raw)
            {
                t.Push(L);
                PushObject(L, key);
                // lua_rawset raises a Lua error on a nil key, and no protected call surrounds it
                // here, so the key is checked first.
                if (LuaApi.lua_type(L, -1) == LuaApi.TNil) throw new ArgumentException("a Lua table key cannot be nil");
                PushObject(L, value);
                LuaApi.lua_rawset(L, -3);
            }
            else
            {
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _handlerRef);
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _setRef);
                t.Push(L);
                PushObject(L, key);
                PushObject(L, value);
                EndCall(L, top, 3, 0);
            }
        }
        finally { LuaApi.lua_settop(L, top); }
    }

    /// <summary>
    /// The raw length, without __len; 0 for a disposed table.
    /// </summary>
    public long TableLength(LuaTable t)
    {
        if (IsDisposed || t.IsDisposed) return 0;
        t.Push(L);
        long n = (long)LuaApi.lua_rawlen(L, -1);
        LuaApi.Pop(L, 1);
        return n;
    }

    /// <summary>
    /// Copies the pairs into a list by raw traversal, so __pairs is not consulted.
    /// </summary>
    public List<KeyValuePair<object, object?>> TablePairs(LuaTable t)
    {
        var list = new List<KeyValuePair<object, object?>>();
        if (IsDisposed || t.IsDisposed) return list;
        int top = LuaApi.lua_gettop(L);
        try
        {
            t.Push(L);
            // A nil key starts the traversal.
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, top + 1) != 0)
            {
                var k = ReadAny(L, -2);
                if (k is not null) list.Add(new(k, ReadAny(L, -1)));
                // Pops only the value: lua_next takes the key left on top to find the next pair.
                LuaApi.Pop(L, 1);
            }
        }
        finally { LuaApi.lua_settop(L, top); }
        return list;
    }

    /// <summary>
    /// Compares the Lua values without __eq, so two different wrappers of one table are equal. Once
    /// anything is disposed, only the same wrapper equals itself.
    /// </summary>
    public bool RawEquals(LuaRef a, LuaRef b)
    {
        if (IsDisposed || a.IsDisposed || b.IsDisposed) return ReferenceEquals(a, b);
        a.Push(L);
        b.Push(L);
        bool eq = LuaApi.lua_rawequal(L, -1, -2) != 0;
        LuaApi.Pop(L, 2);
        return eq;
    }

    /// <summary>The Lua function behind a delegate this binding made, if any.</summary>
    private LuaFunction? LuaFunctionOf(Delegate d) => _functionOfDelegate.TryGetValue(d, out var fn) ? fn : null;

    /// <summary>The delegate of type t for the Lua function at idx; the same function gives the same delegate while it lives.</summary>
    private Delegate DelegateForFunctionAt(IntPtr L, int idx, Type t)
    {
        idx = LuaApi.AbsIndex(L, idx);
        long id = FunctionId(L, idx);
        if (_delegates.TryGetValue((id, t), out var weak) && weak.TryGetTarget(out var existing)) return existing;
        // A registry reference is created only when no living delegate was found.
        return MakeDelegate(new LuaFunction(this, NewRef(L, idx)), t, id);
    }

    /// <summary>
    /// Unlike the table methods, this throws on a disposed function, as there is no neutral
    /// delegate to return.
    /// </summary>
    public Delegate DelegateFor(LuaFunction fn, Type t)
    {
        if (IsDisposed || fn.IsDisposed) throw new ObjectDisposedException(nameof(LuaFunction));
        fn.Push(L);
        long id = FunctionId(L, -1);
        LuaApi.Pop(L, 1);
        if (_delegates.TryGetValue((id, t), out var weak) && weak.TryGetTarget(out var existing)) return existing;
        return MakeDelegate(fn, t, id);
    }

    private Delegate MakeDelegate(LuaFunction fn, Type t, long id)
    {
        var factory = s_delegateFactories.GetOrAdd(t, InvokerCompiler.CompileDelegateFactory);
        var d = factory(fn);
        _functionOfDelegate.AddOrUpdate(d, fn);
        // Assigning through the indexer also replaces an entry whose delegate has been collected.
        _delegates[(id, t)] = new WeakReference<Delegate>(d);
        _delegatesAddedSincePrune++;
        return d;
    }

    private long FunctionId(IntPtr L, int idx)
    {
        // A relative index would shift with the pushes below: with five values on the stack, -1
        // means slot 5 now but the id table after the next push.
        idx = LuaApi.AbsIndex(L, idx);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _functionIdsRef);
        LuaApi.lua_pushvalue(L, idx);
        LuaApi.lua_rawget(L, -2);
        int ok;
        long id = LuaApi.lua_tointegerx(L, -1, &ok);
        LuaApi.Pop(L, 1);
        // A function without an id reads as nil, which leaves ok at 0. Ids only count up from 1
        // and are not reused, so a stale cache entry cannot match a newer function.
        if (ok == 0)
        {
            id = ++_nextFunctionId;
            LuaApi.lua_pushvalue(L, idx);
            LuaApi.lua_pushinteger(L, id);
            LuaApi.lua_rawset(L, -3);
        }
        LuaApi.Pop(L, 1);
        return id;
    }

    private void PruneDelegates()
    {
        // Scans once at least 256 delegates were added since the last scan, which spreads the cost
        // of walking the whole cache.
        if (_delegatesAddedSincePrune < 256) return;
        _delegatesAddedSincePrune = 0;
        var dead = new List<(long, Type)>();
        foreach (var (k, w) in _delegates) if (!w.TryGetTarget(out _)) dead.Add(k);
        foreach (var k in dead) _delegates.Remove(k);
    }
}
