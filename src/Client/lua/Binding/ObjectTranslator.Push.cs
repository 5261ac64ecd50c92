using System.Buffers;
using System.Text;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    public static void PushBool(IntPtr L, bool b) => LuaApi.lua_pushboolean(L, b ? 1 : 0);

    public void PushString(IntPtr L, string? s) => PushText(L, s);

    /// <summary>Pushes a text as UTF-8; one too large for the state's memory cap is a LuaArgumentException, nothing pushed.</summary>
    public static void PushText(IntPtr L, string? s)
    {
        if (s is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        if (s.Length <= 170)
        {
            int max = s.Length * 3 + 1;
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            LuaApi.lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        int count;
        try { count = Encoding.UTF8.GetByteCount(s); }
        catch (ArgumentException) { throw new LuaArgumentException($"a text of {s.Length} characters is too large to hand to Lua"); }
        CheckRoom(L, count);
        var rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            int n = Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented) LuaApi.lua_pushlstring(L, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>True when the state holds more than its memory cap under a call into Lua (binding code may pass it; Lua code may not).</summary>
    internal static bool OverCap(IntPtr L)
    {
        void* ud;
        LuaApi.lua_getallocf(L, &ud);
        var m = (MemoryBudget*)ud;
        return m != null && m->LuaDepth > 0 && m->Used > m->Limit;
    }

    /// <summary>Refuses a value of that many bytes for a script when it would not fit under the state's memory cap (C# using the state between calls is not refused).</summary>
    internal static void CheckRoom(IntPtr L, long bytes)
    {
        if (bytes < 4096) return;
        void* ud;
        LuaApi.lua_getallocf(L, &ud);
        var m = (MemoryBudget*)ud;
        if (m != null && m->LuaDepth > 0 && m->Used + bytes > m->Limit)
            throw new LuaArgumentException($"a value of {bytes} bytes is too large to hand to Lua (memory cap {m->Limit >> 20} MB)");
    }

    internal static void PushAscii(IntPtr L, string s)
    {
        byte* buf = stackalloc byte[s.Length];
        for (int i = 0; i < s.Length; i++) buf[i] = (byte)s[i];
        LuaApi.lua_pushlstring(L, buf, (nuint)s.Length);
    }

    /// <summary>Bytes reach Lua as a string holding exactly those bytes.</summary>
    public void PushBytes(IntPtr L, byte[]? b)
    {
        if (b is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        CheckRoom(L, b.Length);
        fixed (byte* p = b) LuaApi.lua_pushlstring(L, p, (nuint)b.Length);
    }

    /// <summary>Pushes any C# value by its runtime type.</summary>
    public void PushObject(IntPtr L, object? o)
    {
        switch (o)
        {
            case null:
                LuaApi.lua_pushnil(L);
                return;
            case string s:
                PushString(L, s);
                return;
            case bool b:
                PushBool(L, b);
                return;
            case int i:
                LuaApi.lua_pushinteger(L, i);
                return;
            case long l:
                LuaApi.lua_pushinteger(L, l);
                return;
            case double d:
                LuaApi.lua_pushnumber(L, d);
                return;
            case float f:
                LuaApi.lua_pushnumber(L, f);
                return;
            case byte[] bytes:
                PushBytes(L, bytes);
                return;
            case LuaRef r:
                if (!ReferenceEquals(r.Owner, this) || !r.Push(L)) LuaApi.lua_pushnil(L);
                return;
            case Enum e:
                LuaApi.lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case byte or sbyte or short or ushort or uint or char:
                LuaApi.lua_pushinteger(L, Convert.ToInt64(o, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong ul:
                LuaApi.lua_pushinteger(L, unchecked((long)ul));
                return;
            case decimal m:
                LuaApi.lua_pushnumber(L, (double)m);
                return;
            case Delegate del when LuaFunctionOf(del) is { } fn:
                if (!fn.Push(L)) LuaApi.lua_pushnil(L);
                return;
        }
        if (Exposure.IsDestroyed is { } dead && dead(o))
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        PushUserData(L, o, BindingForObject(o.GetType()));
    }
}
