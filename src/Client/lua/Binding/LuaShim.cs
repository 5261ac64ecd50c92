using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

/// <summary>
/// The binding's native trampolines (Native/luashim.c, compiled by the build into libluashim.so beside the
/// assembly). C# code must never raise a Lua error: lua_error longjmps, and a longjmp over managed frames is
/// undefined. The binding's C# entry points return a count, or -1 with the message on top of the stack; the
/// trampolines raise that error in C once the C# frame has returned, at the position of the script's call.
/// </summary>
internal static unsafe class LuaShim
{
    private const int Version = 1;

    // The orders below are the enums of luashim.c.
    private static readonly string[] s_api =
    {
        "lua_error", "luaL_where", "lua_concat", "lua_rotate", "lua_pushvalue", "lua_rawget", "lua_tointegerx",
        "lua_toboolean", "lua_settop",
    };

    private const int FunctionCount = 5;

    [DllImport("luashim", CallingConvention = CallingConvention.Cdecl)]
    private static extern int luashim_init(IntPtr* api, int napi, IntPtr* entries, int nentries, IntPtr* fns, int nfns);

    private static readonly IntPtr[] s_fns = Init();

    /// <summary>Calls a method group (upvalue 1: the group id).</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Call => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_fns[0];

    /// <summary>__call of a class table: a constructor group (upvalue 1: the group id).</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Construct => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_fns[1];

    public static delegate* unmanaged[Cdecl]<IntPtr, int> ToText => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_fns[2];

    /// <summary>__index: upvalues the members table (name -> method, or member slot of a field or property) and whether other keys read list elements.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Index => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_fns[3];

    /// <summary>__newindex: upvalues the setters table (name -> member slot) and the fallback's argument.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> NewIndex => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_fns[4];

    private static IntPtr[] Init()
    {
        var lua = NativeLibrary.Load("lua54", typeof(LuaShim).Assembly, null);
        var api = new IntPtr[s_api.Length];
        for (int i = 0; i < api.Length; i++) api[i] = NativeLibrary.GetExport(lua, s_api[i]);
        var entries = ObjectTranslator.ShimEntries();
        var fns = new IntPtr[FunctionCount];
        int version;
        try
        {
            fixed (IntPtr* a = api)
            fixed (IntPtr* e = entries)
            fixed (IntPtr* f = fns)
                version = luashim_init(a, api.Length, e, entries.Length, f, fns.Length);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException("the Lua binding's native part (libluashim.so) is missing beside the client: " +
                                           "build the client with a C compiler installed (scripts/ensure-deps.sh installs gcc)", e);
        }
        if (version != Version) throw new InvalidOperationException($"libluashim.so is of another version ({version}, expected {Version}): rebuild the client");
        return fns;
    }
}
