using System.Runtime.InteropServices;
using System.Text;
using Engine;
using KeraLua;

namespace Client.Library.LuaBinding;

/// <summary>A module loader: gets the module name by reference (it may rename the chunk) and returns the chunk or null.</summary>
public delegate byte[]? LuaModuleLoader(ref string name);

/// <summary>One Lua 5.4 state with the exposed C# types: runs chunks, hands out globals, loaders, collection and disposal.</summary>
/// <remarks>Scripts run sandboxed within the state's <see cref="LuaLimits"/> (see LuaState.Sandbox.cs).</remarks>
public sealed unsafe partial class LuaState : IDisposable
{
    private readonly Lua _lua;
    private readonly ObjectTranslator _tr;
    private readonly LuaLimits _limits;
    private readonly MemoryBudget* _memory;
    private readonly List<LuaModuleLoader> _loaders = new();
    private readonly List<Func<object?>> _modules = new();
    private static readonly Dictionary<IntPtr, LuaState> s_states = new();

    public LuaState(ExposureTable exposure, LuaLimits? limits = null)
    {
        _limits = limits ?? new LuaLimits();
        _lua = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _memory = (MemoryBudget*)NativeMemory.AllocZeroed((nuint)sizeof(MemoryBudget));
        _memory->Limit = _limits.MemoryLimitBytes;
        // blocks made so far came from the C allocator that NativeMemory also uses, so ours can free them
        _memory->Used = _lua.GarbageCollector(LuaGC.Count, 0) * 1024L + _lua.GarbageCollector((LuaGC)4, 0);
        LuaApi.lua_setallocf(_lua.Handle, &Allocate, _memory);
        _tr = new ObjectTranslator(_lua, exposure, _limits.CallBudgetSeconds);
        s_states[_lua.Handle] = this;
        Sandbox();
        Global = new LuaTable(_tr, GlobalRef());
    }

    /// <summary>The global table.</summary>
    public LuaTable Global { get; }

    public ExposureTable Exposure => _tr.Exposure;

    public LuaLimits Limits => _limits;

    public bool IsDisposed => _tr.IsDisposed;

    internal ObjectTranslator Translator => _tr;

    /// <summary>Lua's memory in use, in kilobytes.</summary>
    public int MemoryKB => IsDisposed ? 0 : _lua.GarbageCollector(LuaGC.Count, 0);

    /// <summary>Bytes the allocator holds for the state.</summary>
    public long MemoryBytes => IsDisposed ? 0 : _memory->Used;

    private int GlobalRef()
    {
        LuaApi.lua_rawgeti(_lua.Handle, LuaApi.RegistryIndex, LuaApi.RidxGlobals);
        return LuaApi.luaL_ref(_lua.Handle, LuaApi.RegistryIndex);
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        LuaApi.lua_createtable(_lua.Handle, 0, 0);
        var r = LuaApi.luaL_ref(_lua.Handle, LuaApi.RegistryIndex);
        return new LuaTable(_tr, r);
    }

    /// <summary>Runs a text chunk as chunkName, with env as its environment when given; returns its results.</summary>
    public object?[] DoChunk(byte[] chunk, string chunkName, LuaTable? env = null)
    {
        ThrowIfDisposed();
        var fn = Load(chunk, chunkName, env);
        try { return fn.Call(); }
        finally { fn.Dispose(); }
    }

    public object?[] DoString(string code, string chunkName = "chunk", LuaTable? env = null) =>
        DoChunk(Encoding.UTF8.GetBytes(code), chunkName, env);

    /// <summary>Compiles a chunk into a function without running it; syntax errors throw LuaScriptException.</summary>
    public LuaFunction Load(byte[] chunk, string chunkName, LuaTable? env = null)
    {
        ThrowIfDisposed();
        var L = _lua.Handle;
        int top = LuaApi.lua_gettop(L);
        int status = LoadBuffer(L, chunk, chunkName);
        if (status != 0)
        {
            var msg = LuaApi.lua_type(L, -1) == LuaApi.TString ? ObjectTranslator.StringAt(L, -1) : "cannot load " + chunkName;
            LuaApi.lua_settop(L, top);
            throw new LuaScriptException(msg);
        }
        if (env is not null && env.Push(L))
        {
            if (LuaApi.lua_setupvalue(L, -2, 1) == null) LuaApi.Pop(L, 1);
        }
        var r = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaApi.lua_settop(L, top);
        return new LuaFunction(_tr, r);
    }

    /// <summary>The global function of that name, or null when the global is not a function.</summary>
    public LuaFunction? GetFunction(string name) => Global.RawGet(name) as LuaFunction;

    /// <summary>A callable for a global function taking the whole argument array as one Lua value; null when absent.</summary>
    public Func<object?[], object?>? GetGlobalCallable(string name) => GetFunction(name) is { } fn ? fn.CallWithArray : null;

    /// <summary>Adds a module loader after the preload table; `require` tries the loaders in the order added.</summary>
    public void AddLoader(LuaModuleLoader loader)
    {
        ThrowIfDisposed();
        _loaders.Add(loader);
        var L = _lua.Handle;
        _lua.GetGlobal("package");
        _lua.GetField(-1, "searchers");
        long n = (long)LuaApi.lua_rawlen(L, -1);
        LuaApi.lua_pushinteger(L, _loaders.Count - 1);
        LuaApi.lua_pushcclosure(L, &Searcher, 1);
        LuaApi.lua_rawseti(L, -2, n + 1);
        _lua.Pop(2);
    }

    /// <summary>Registers a built-in module that `require(name)` gets from open (its value is converted to Lua).</summary>
    public void AddModule(string name, Func<object?> open)
    {
        ThrowIfDisposed();
        _modules.Add(open);
        var L = _lua.Handle;
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        LuaApi.lua_pushinteger(L, _modules.Count - 1);
        LuaApi.lua_pushcclosure(L, &OpenModule, 1);
        _lua.SetField(-2, name);
        _lua.Pop(2);
    }

    /// <summary>Runs a full collection.</summary>
    public void FullGC()
    {
        if (IsDisposed) return;
        _tr.DrainPending();
        _lua.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Periodic upkeep: frees handles dropped by C# and takes one incremental collection step.</summary>
    public void Tick()
    {
        if (IsDisposed) return;
        _tr.DrainPending();
        _lua.GarbageCollector(LuaGC.Step, 0);
    }

    /// <summary>Closes the state; handles still held afterwards drop their calls with a warning.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        _tr.MarkDisposed();
        _tr.CloseBudget();
        s_states.Remove(_lua.Handle);
        try { _lua.Close(); }
        finally
        {
            _tr.Unregister();
            NativeMemory.Free(_memory);
        }
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(LuaState));
    }

    private static LuaState StateOf(IntPtr L) => s_states[ObjectTranslator.FromState(L).L];

    /// <summary>Compiles a text chunk onto the stack (or its error message); the load status. Binary chunks are refused.</summary>
    private static int LoadBuffer(IntPtr L, byte[] chunk, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        {
            byte* mode = stackalloc byte[] { (byte)'t', 0 };
            return LuaApi.luaL_loadbufferx(L, p, (nuint)chunk.Length, n, mode);
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int Searcher(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try
        {
            var state = StateOf(L);
            var loader = state._loaders[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
            var requested = ObjectTranslator.ReadString(L, 1) ?? "";
            var name = requested;
            byte[]? bytes;
            try { bytes = loader(ref name); }
            catch (Exception e)
            {
                EngineLog.Exception(e, "Lua module loader for " + requested);
                state._tr.PushString(L, "\n\tloader failed for '" + requested + "': " + e.Message);
                return 1;
            }
            if (bytes is null)
            {
                state._tr.PushString(L, "\n\tno loader file '" + name + "'");
                return 1;
            }
            int status;
            guard.Suspend(); // compiling runs protected, under the cap like any script's allocations
            try { status = LoadBuffer(L, bytes, "@" + name); }
            finally { guard.Resume(); }
            if (status != 0)
            {
                // a searcher's string result is reported by require as part of its error
                var msg = LuaApi.lua_type(L, -1) == LuaApi.TString ? ObjectTranslator.StringAt(L, -1) : "load error";
                LuaApi.Pop(L, 1);
                state._tr.PushString(L, "\n\terror loading '" + name + "': " + msg);
                return 1;
            }
            state._tr.PushString(L, name);
            return 2;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua searcher");
            LuaApi.lua_pushnil(L);
            return 1;
        }
        finally { guard.Dispose(); }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OpenModule(IntPtr L)
    {
        var guard = new NativeGuard(L);
        int top = LuaApi.lua_gettop(L);
        try
        {
            var state = StateOf(L);
            var open = state._modules[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
            state._tr.PushObject(L, open());
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Lua built-in module");
            LuaApi.lua_settop(L, top);
            LuaApi.lua_pushnil(L);
        }
        finally { guard.Dispose(); }
        return 1;
    }
}
