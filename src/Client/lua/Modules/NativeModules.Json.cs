using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Client.Library.LuaBinding;

// "rapidjson": encode(value[, options]) and decode(text).
internal static unsafe partial class NativeModules
{
    private static (string, IntPtr)[] JsonFunctions() => new (string, IntPtr)[]
    {
        ("json.encode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&JsonEncode),
        ("json.decode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&JsonDecode),
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JsonEncode(IntPtr L) => Run(L, &EncodeJson, "rapidjson.encode");

    // encode(value[, {pretty=, sort_keys=, empty_table_as_array=}]) -> text; a value JSON cannot hold is an error
    private static int EncodeJson(IntPtr L, ModuleState s)
    {
        var o = new JsonCodec.Options(false, false, false);
        if (LuaApi.lua_type(L, 2) == LuaApi.TTable)
            o = new JsonCodec.Options(Flag(L, 2, "pretty"u8), Flag(L, 2, "sort_keys"u8), Flag(L, 2, "empty_table_as_array"u8));
        else if (LuaApi.lua_type(L, 2) is not (LuaApi.TNone or LuaApi.TNil))
            throw ModuleStack.BadArgument(2, "encode", "table expected, got " + ModuleStack.TypeName(L, 2));
        if (LuaApi.lua_type(L, 1) == LuaApi.TNone) LuaApi.lua_pushnil(L);
        var text = JsonCodec.Encode(L, 1, o, s);
        ModuleStack.Push(L, text);
        return 1;
    }

    private static bool Flag(IntPtr L, int table, ReadOnlySpan<byte> name)
    {
        ModuleStack.RawGetField(L, table, name);
        bool on = LuaApi.lua_toboolean(L, -1) != 0;
        LuaApi.Pop(L, 1);
        return on;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JsonDecode(IntPtr L) => Run(L, &DecodeJson, "rapidjson.decode");

    // decode(text) -> value | nil, message (malformed text is not a Lua error)
    private static int DecodeJson(IntPtr L, ModuleState s)
    {
        var text = ModuleStack.CheckBytes(L, 1, "decode");
        int top = LuaApi.lua_gettop(L);
        try { JsonCodec.Decode(L, text, s); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The reader raises InvalidOperationException for escaped text that is not UTF-8 or a lone surrogate.
            LuaApi.lua_settop(L, top);
            LuaApi.lua_pushnil(L);
            ModuleStack.Push(L, "invalid JSON: " + e.Message);
            return 2;
        }
        return 1;
    }
}
