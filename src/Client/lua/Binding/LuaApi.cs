/*
 * Calls Lua 5.4's C API directly, with a few stack helpers that spell out what the C headers
 * provide as macros. Work goes through the Lua stack of the state `L`: values are pushed, an
 * operation consumes or reads them by index, and the result is left on top. `LoadChunk` leaves a
 * function there, and `PCall` then runs it with the arguments pushed above it. The calls take raw
 * pointers and do no index checking, so the caller keeps the stack balanced and large enough.
 */
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

/// <summary>Direct entry points of KeraLua's native Lua 5.4 library for the binding's hot paths.</summary>
/// <remarks>Calls marked SuppressGCTransition never allocate in Lua, so they cannot run a finalizer that calls back.</remarks>
internal static unsafe class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// Must equal the native library's own constant, here -1001000. It lies below any real stack
    /// index, so it can name the registry without clashing with a relative index.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxGlobals = 2;
    /// <summary>
    /// As `nresults`, keeps however many results the function returns; the caller finds the count
    /// by comparing stack tops.
    /// </summary>
    public const int MultRet = -1;

    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    /// <summary>
    /// Upvalues sit just below the registry index: the first is -1001001, the second -1001002.
    /// </summary>
    public static int UpValueIndex(int i) => RegistryIndex - i;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    /// <summary>
    /// Has no SuppressGCTransition because lowering the top can close to-be-closed slots, which
    /// runs Lua code.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 on failure as well as for a real zero; only `isnum` tells them apart. Numeric
    /// strings convert too, without changing the stack value.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// A float converts only when it has an exact integer value: 3.0 gives 3, while 3.5 sets
    /// `isnum` to 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Only nil, false and an absent value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);

    /// <summary>May convert a number in place to a string (allocates); callers only use it on strings.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int a, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, void* p);

    /// <summary>
    /// Lua makes its own copy of the bytes, so the buffer needs to stay pinned only during the
    /// call.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Pops `n` values from the stack and keeps them as upvalues, which the function reads through
    /// `UpValueIndex`.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop the metatable only after a nonzero result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// Start with nil, and pop only the value between steps so the key remains.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);

    /// <summary>
    /// Pops the value and returns its slot number in table `t`; nil gives -1 and takes no slot.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int t);

    /// <summary>
    /// The freed number can be handed out again, so releasing it twice could drop another owner's
    /// value. `LuaRef` swaps its number for 0 to release once.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_setupvalue(IntPtr L, int funcindex, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_getallocf(IntPtr L, void** ud);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setallocf(IntPtr L, delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> f, void* ud);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr L, int idx);

    /// <summary>
    /// Equals 8, the mask bit that makes the hook fire after every `count` instructions.
    /// </summary>
    public const int MaskCount = 1 << 3;

    /// <summary>
    /// Sets the hook of this one Lua thread; coroutines that already exist keep theirs. A null `f`
    /// or zero `mask` turns it off.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr L, IntPtr f, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_gethook(IntPtr L);

    /// <summary>Compiles a text chunk of the binding onto the stack (or its error message); the load status.</summary>
    public static int LoadChunk(IntPtr L, string text, string chunkName)
    {
        // Lua gets an explicit byte length, so the text needs no terminator; it must be the UTF-8
        // count, as "é" is one char but two bytes. The name is read as a C string and needs its
        // NUL.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = bytes)
        fixed (byte* n = name)
            return luaL_loadbufferx(L, p, (nuint)bytes.Length, n, null);
    }

    /// <summary>
    /// A negative top counts from the end: popping 1 sets the top to -2, and popping 0 sets it to
    /// -1, which changes nothing.
    /// </summary>
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// Rotating by -1 lifts the element to the top and shifts those above it down: removing 2 from
    /// a, b, c gives a, c, b, then a, c. The index must be a real stack slot, not the registry or
    /// an upvalue.
    /// </summary>
    public static void Remove(IntPtr L, int idx) { lua_rotate(L, idx, -1); Pop(L, 1); }

    /// <summary>
    /// Returns 0 with the results in place of function and arguments, or an error status with one
    /// error value there. `errfunc` is the handler's stack index, 0 for none.
    /// </summary>
    public static int PCall(IntPtr L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    /// <summary>
    /// Fixes a relative index before pushes shift it: with five elements, -1 becomes 5 and -5
    /// becomes 1. The registry and upvalue indices do not depend on the top and pass through
    /// unchanged.
    /// </summary>
    public static int AbsIndex(IntPtr L, int idx) => idx > 0 || idx <= RegistryIndex ? idx : lua_gettop(L) + idx + 1;
}
