using System.Text;

namespace Client.Library.LuaBinding;

/// <summary>Raised inside a native module function; the module's Lua wrapper turns it into a Lua error.</summary>
internal sealed class LuaModuleException(string message) : Exception(message);

/// <summary>Stack helpers shared by the native modules: strings as bytes, checked arguments, raw table access.</summary>
internal static unsafe class ModuleStack
{
    public static bool IsString(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TString;

    /// <summary>The bytes of the string at idx (callers check the type first: a number would be converted in place).</summary>
    public static ReadOnlySpan<byte> Bytes(IntPtr L, int idx)
    {
        nuint len;
        var p = LuaApi.lua_tolstring(L, idx, &len);
        return p == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public static string Text(IntPtr L, int idx) => Encoding.UTF8.GetString(Bytes(L, idx));

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        try { ObjectTranslator.CheckRoom(L, bytes.Length); }
        catch (LuaArgumentException e) { throw new LuaModuleException(e.Message); }
        fixed (byte* p = bytes) LuaApi.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void Push(IntPtr L, string text) => Push(L, Encoding.UTF8.GetBytes(text));

    /// <summary>The argument at idx as a string's bytes, or a "bad argument" error.</summary>
    public static ReadOnlySpan<byte> CheckBytes(IntPtr L, int idx, string fn)
    {
        if (!IsString(L, idx)) throw BadArgument(idx, fn, "string expected, got " + TypeName(L, idx));
        return Bytes(L, idx);
    }

    public static string CheckText(IntPtr L, int idx, string fn) => Encoding.UTF8.GetString(CheckBytes(L, idx, fn));

    public static long CheckInteger(IntPtr L, int idx, string fn)
    {
        if (TryInteger(L, idx, out var v)) return v;
        throw BadArgument(idx, fn, "integer expected, got " + TypeName(L, idx));
    }

    public static double CheckNumber(IntPtr L, int idx, string fn)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TNumber) throw BadArgument(idx, fn, "number expected, got " + TypeName(L, idx));
        return LuaApi.lua_tonumberx(L, idx, null);
    }

    /// <summary>A Lua integer, or a float with an integral value that fits in 64 bits.</summary>
    public static bool TryInteger(IntPtr L, int idx, out long value)
    {
        value = 0;
        if (LuaApi.lua_type(L, idx) != LuaApi.TNumber) return false;
        if (LuaApi.lua_isinteger(L, idx) != 0) { value = LuaApi.lua_tointegerx(L, idx, null); return true; }
        double d = LuaApi.lua_tonumberx(L, idx, null);
        if (d != Math.Floor(d) || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18) return false;
        value = (long)d;
        return true;
    }

    public static string TypeName(IntPtr L, int idx) => LuaApi.lua_type(L, idx) switch
    {
        LuaApi.TNone => "no value",
        LuaApi.TNil => "nil",
        LuaApi.TBoolean => "boolean",
        LuaApi.TLightUserData or LuaApi.TUserData => "userdata",
        LuaApi.TNumber => "number",
        LuaApi.TString => "string",
        LuaApi.TTable => "table",
        LuaApi.TFunction => "function",
        LuaApi.TThread => "thread",
        _ => "?",
    };

    public static LuaModuleException BadArgument(int idx, string fn, string what) => new($"bad argument #{idx} to '{fn}' ({what})");

    /// <summary>Pushes t[key] for a table at an absolute index, without metamethods.</summary>
    public static int RawGetField(IntPtr L, int table, ReadOnlySpan<byte> key)
    {
        Push(L, key);
        return LuaApi.lua_rawget(L, table);
    }

    /// <summary>t[key] = top of stack (popped), without metamethods.</summary>
    public static void RawSetField(IntPtr L, int table, ReadOnlySpan<byte> key)
    {
        Push(L, key);
        LuaApi.lua_rotate(L, -2, 1);
        LuaApi.lua_rawset(L, table);
    }

    [System.Runtime.InteropServices.DllImport("lua54", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void lua_copy(IntPtr L, int from, int to);

    /// <summary>Moves the top value into slot idx (Lua's lua_replace).</summary>
    public static void Replace(IntPtr L, int idx)
    {
        lua_copy(L, -1, idx);
        LuaApi.Pop(L, 1);
    }

    /// <summary>Stops building a result once the state is past its memory cap (decoding builds it table by table).</summary>
    public static void CheckMemory(IntPtr L)
    {
        if (ObjectTranslator.OverCap(L)) throw new LuaModuleException("not enough memory");
    }

    public static void CheckStack(IntPtr L, int n)
    {
        if (LuaApi.lua_checkstack(L, n) == 0) throw new LuaModuleException("stack overflow (value nested too deep)");
    }
}
