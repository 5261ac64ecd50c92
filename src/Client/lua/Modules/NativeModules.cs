using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Client.Library.LuaBinding;

/// <summary>
/// The built-in native modules "pb", "pb.io", "pb.conv", "pb.buffer", "pb.slice" and "rapidjson", registered in a
/// state's package.preload so scripts load them with require.
/// </summary>
/// <remarks>
/// The C functions never raise a Lua error (the longjmp would cross managed frames): a failure returns
/// (marker, message) and the small Lua front of each module raises it.
/// </remarks>
internal static unsafe partial class NativeModules
{
    private static readonly void* ErrMarker = (void*)0x504D4F44;
    private static readonly Dictionary<long, ModuleState> s_states = new();
    private static long s_nextId;

    /// <summary>The per-state data of the modules: loaded protobuf types and the JSON type marks.</summary>
    internal sealed class ModuleState
    {
        public PbRegistry Pb { get; } = new();
        public PbWriter Writer { get; } = new();
        public int ArrayMetaRef, ObjectMetaRef;
    }

    /// <summary>Registers the modules in the state; each state gets its own protobuf types.</summary>
    public static void Register(LuaState state)
    {
        var L = state.Translator.L;
        int top = LuaApi.lua_gettop(L);
        var id = ++s_nextId;
        var ms = new ModuleState();
        s_states[id] = ms;

        if (LuaApi.LoadChunk(L, FrontChunk, "=nativemodules") != 0) throw new InvalidOperationException("native modules: " + ModuleStack.Text(L, -1));

        // raw functions, each with the state id as upvalue
        LuaApi.lua_createtable(L, 0, 48);
        int raw = LuaApi.lua_gettop(L);
        foreach (var (fnName, fn) in Functions())
        {
            LuaApi.lua_pushinteger(L, id);
            LuaApi.lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)fn, 1);
            ModuleStack.RawSetField(L, raw, Encoding.ASCII.GetBytes(fnName));
        }
        LuaApi.lua_pushlightuserdata(L, null);
        ModuleStack.RawSetField(L, raw, "json.null"u8);
        // a userdata whose collection (at close) forgets the state's data
        *(long*)LuaApi.lua_newuserdatauv(L, 8, 0) = id;
        LuaApi.lua_createtable(L, 0, 1);
        LuaApi.lua_pushcclosure(L, &ReleaseState, 0);
        ModuleStack.RawSetField(L, LuaApi.lua_gettop(L) - 1, "__gc"u8);
        LuaApi.lua_setmetatable(L, -2);
        ModuleStack.RawSetField(L, raw, "state"u8);

        LuaApi.lua_pushlightuserdata(L, ErrMarker);
        ms.ArrayMetaRef = NewMark(L, "array");
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ms.ArrayMetaRef);
        ms.ObjectMetaRef = NewMark(L, "object");
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ms.ObjectMetaRef);
        if (LuaApi.PCall(L, 4, 0, 0) != 0)
        {
            var msg = ModuleStack.Text(L, -1);
            LuaApi.lua_settop(L, top);
            throw new InvalidOperationException("native modules: " + msg);
        }
        LuaApi.lua_settop(L, top);
    }

    private static int NewMark(IntPtr L, string kind)
    {
        LuaApi.lua_createtable(L, 0, 1);
        ModuleStack.Push(L, kind);
        ModuleStack.RawSetField(L, LuaApi.lua_gettop(L) - 1, "__jsontype"u8);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    private static ModuleState StateOf(IntPtr L) =>
        s_states.TryGetValue(LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null), out var s) ? s : throw new LuaModuleException("module state is gone");

    /// <summary>Runs a module function: failures become (marker, message).</summary>
    private static int Run(IntPtr L, delegate*<IntPtr, ModuleState, int> body, string fn)
    {
        var guard = new NativeGuard(L);
        try { return body(L, StateOf(L)); }
        catch (LuaModuleException e) { return Fail(L, e.Message); }
        catch (Exception e)
        {
            try { EngineLog.Exception(e, "Lua native module " + fn); }
            catch (Exception) { /* the log failed; the script still gets the error */ }
            return Fail(L, fn + ": " + e.Message);
        }
        finally { guard.Dispose(); }
    }

    private static int Fail(IntPtr L, string message)
    {
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, ErrMarker);
        try { ObjectTranslator.PushText(L, message); }
        catch (Exception) { ObjectTranslator.PushAscii(L, "the native module failed"); }
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ReleaseState(IntPtr L)
    {
        try
        {
            var p = (long*)LuaApi.lua_touserdata(L, 1);
            if (p != null && LuaApi.lua_rawlen(L, 1) == 8) s_states.Remove(*p);
        }
        catch (Exception) { /* nothing to release */ }
        return 0;
    }

    private static IEnumerable<(string, IntPtr)> Functions() => PbFunctions().Concat(ConvFunctions()).Concat(JsonFunctions());

    /// <summary>How many states have module data (tests check that closing a state frees it).</summary>
    internal static int LiveStates => s_states.Count;
}
