using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

// "pb": descriptor sets, encode and decode by message name, type and field queries, hex and wire packing.
internal static unsafe partial class NativeModules
{
    private static (string, IntPtr)[] PbFunctions() => new (string, IntPtr)[]
    {
        ("pb.load", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbLoad),
        ("pb.encode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbEncode),
        ("pb.decode", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbDecode),
        ("pb.clear", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbClear),
        ("pb.type", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbType_),
        ("pb.typelist", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbTypeList),
        ("pb.field", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbField_),
        ("pb.fieldlist", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbFieldList),
        ("pb.enum", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbEnum),
        ("pb.defaults", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbDefaults),
        ("pb.option", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbOption),
        ("pb.tohex", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbToHex),
        ("pb.fromhex", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbFromHex),
        ("pb.pack", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbPack),
        ("pb.unpack", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PbUnpack),
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbLoad(IntPtr L) => Run(L, &Load, "pb.load");

    // load(data) -> true, #data | false, message (a bad descriptor set is not a Lua error)
    private static int Load(IntPtr L, ModuleState s)
    {
        var data = ModuleStack.CheckBytes(L, 1, "load");
        try { s.Pb.Load(data); }
        catch (LuaModuleException e)
        {
            LuaApi.lua_pushboolean(L, 0);
            ModuleStack.Push(L, e.Message);
            return 2;
        }
        LuaApi.lua_pushboolean(L, 1);
        LuaApi.lua_pushinteger(L, data.Length);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbEncode(IntPtr L) => Run(L, &Encode, "pb.encode");

    // encode(type, table) -> bytes
    private static int Encode(IntPtr L, ModuleState s)
    {
        var type = s.Pb.Message(ModuleStack.CheckText(L, 1, "encode"));
        if (LuaApi.lua_type(L, 2) != LuaApi.TTable) throw ModuleStack.BadArgument(2, "encode", "table expected, got " + ModuleStack.TypeName(L, 2));
        var w = s.Writer;
        w.Reset();
        PbCodec.Encode(L, s.Pb, type, 2, w);
        ModuleStack.Push(L, w.Written);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbDecode(IntPtr L) => Run(L, &Decode, "pb.decode");

    // decode(type, data) -> table
    private static int Decode(IntPtr L, ModuleState s)
    {
        var type = s.Pb.Message(ModuleStack.CheckText(L, 1, "decode"));
        var data = LuaApi.lua_type(L, 2) is LuaApi.TNone or LuaApi.TNil ? ReadOnlySpan<byte>.Empty : ModuleStack.CheckBytes(L, 2, "decode");
        PbCodec.Decode(L, s.Pb, type, data);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbClear(IntPtr L) => Run(L, &Clear, "pb.clear");

    // clear([type]): forgets every type, or one
    private static int Clear(IntPtr L, ModuleState s)
    {
        if (LuaApi.lua_type(L, 1) is LuaApi.TNone or LuaApi.TNil) s.Pb.Clear();
        else s.Pb.Remove(ModuleStack.CheckText(L, 1, "clear"));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbType_(IntPtr L) => Run(L, &TypeInfo, "pb.type");

    // type(name) -> ".full.name", basename, "message"|"enum"|"map" | nothing
    private static int TypeInfo(IntPtr L, ModuleState s)
    {
        var t = s.Pb.Find(ModuleStack.CheckText(L, 1, "type"));
        if (t is null) return 0;
        ModuleStack.Push(L, "." + t.FullName);
        ModuleStack.Push(L, t.BaseName);
        ModuleStack.Push(L, t.Kind);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbTypeList(IntPtr L) => Run(L, &TypeList, "pb.types");

    private static int TypeList(IntPtr L, ModuleState s)
    {
        LuaApi.lua_createtable(L, 0, 0);
        long i = 0;
        foreach (var t in s.Pb.Types)
        {
            LuaApi.lua_createtable(L, 3, 0);
            ModuleStack.Push(L, "." + t.FullName); LuaApi.lua_rawseti(L, -2, 1);
            ModuleStack.Push(L, t.BaseName); LuaApi.lua_rawseti(L, -2, 2);
            ModuleStack.Push(L, t.Kind); LuaApi.lua_rawseti(L, -2, 3);
            LuaApi.lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbField_(IntPtr L) => Run(L, &FieldInfo, "pb.field");

    // field(type, name or number) -> name, number, type, label, oneof | nothing
    private static int FieldInfo(IntPtr L, ModuleState s)
    {
        var t = s.Pb.Message(ModuleStack.CheckText(L, 1, "field"));
        PbField? f;
        if (ModuleStack.IsString(L, 2)) t.ByName.TryGetValue(ModuleStack.Text(L, 2), out f);
        else t.ByNumber.TryGetValue((int)ModuleStack.CheckInteger(L, 2, "field"), out f);
        if (f is null) return 0;
        return PushField(L, f);
    }

    private static int PushField(IntPtr L, PbField f)
    {
        ModuleStack.Push(L, f.Name);
        LuaApi.lua_pushinteger(L, f.Number);
        ModuleStack.Push(L, f.TypeText);
        ModuleStack.Push(L, f.LabelText);
        if (f.Oneof is null) LuaApi.lua_pushnil(L); else ModuleStack.Push(L, f.Oneof);
        return 5;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbFieldList(IntPtr L) => Run(L, &FieldList, "pb.fields");

    private static int FieldList(IntPtr L, ModuleState s)
    {
        var t = s.Pb.Message(ModuleStack.CheckText(L, 1, "fields"));
        LuaApi.lua_createtable(L, t.Fields.Count, 0);
        long i = 0;
        foreach (var f in t.Fields)
        {
            LuaApi.lua_createtable(L, 5, 0);
            int e = LuaApi.lua_gettop(L);
            int n = PushField(L, f);
            for (int k = n; k >= 1; k--) LuaApi.lua_rawseti(L, e, k);
            LuaApi.lua_rawseti(L, -2, ++i);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbEnum(IntPtr L) => Run(L, &EnumValue, "pb.enum");

    // enum(type, name) -> number; enum(type, number) -> name; nothing when unknown
    private static int EnumValue(IntPtr L, ModuleState s)
    {
        var name = ModuleStack.CheckText(L, 1, "enum");
        var t = s.Pb.Find(name);
        if (t is null || !t.IsEnum) throw new LuaModuleException($"type '{name}' is not an enum");
        if (ModuleStack.IsString(L, 2))
        {
            if (!t.ValueOf.TryGetValue(ModuleStack.Text(L, 2), out var n)) return 0;
            LuaApi.lua_pushinteger(L, n);
            return 1;
        }
        long v = ModuleStack.CheckInteger(L, 2, "enum");
        if (v < int.MinValue || v > int.MaxValue || !t.NameOf.TryGetValue((int)v, out var bytes)) return 0;
        ModuleStack.Push(L, bytes);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbDefaults(IntPtr L) => Run(L, &Defaults, "pb.defaults");

    // defaults(type) -> a new table with the zero value of every scalar field and an empty table per repeated field
    private static int Defaults(IntPtr L, ModuleState s)
    {
        var t = s.Pb.Message(ModuleStack.CheckText(L, 1, "defaults"));
        LuaApi.lua_createtable(L, 0, t.Fields.Count);
        int tbl = LuaApi.lua_gettop(L);
        foreach (var f in t.Fields)
        {
            if (f.Repeated) LuaApi.lua_createtable(L, 0, 0);
            else if (f.IsMessage) continue;
            else PbCodec.PushDefault(L, s.Pb, f);
            ModuleStack.RawSetField(L, tbl, f.NameBytes);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbOption(IntPtr L) => Run(L, &Option, "pb.option");

    private static int Option(IntPtr L, ModuleState s)
    {
        var name = ModuleStack.CheckText(L, 1, "option");
        switch (name)
        {
            case "enum_as_name": s.Pb.EnumAsName = true; break;
            case "enum_as_value": s.Pb.EnumAsName = false; break;
            case "use_default_values": s.Pb.UseDefaultValues = true; break;
            case "no_default_values": s.Pb.UseDefaultValues = false; break;
            default: throw ModuleStack.BadArgument(1, "option", $"unknown option '{name}'");
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbToHex(IntPtr L) => Run(L, &ToHex, "pb.tohex");

    private static int ToHex(IntPtr L, ModuleState s)
    {
        var bytes = ModuleStack.CheckBytes(L, 1, "tohex");
        ModuleStack.Push(L, Convert.ToHexString(bytes));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbFromHex(IntPtr L) => Run(L, &FromHex, "pb.fromhex");

    // fromhex(text): pairs of hexadecimal digits; blanks between pairs are ignored
    private static int FromHex(IntPtr L, ModuleState s)
    {
        var text = ModuleStack.CheckText(L, 1, "fromhex");
        var digits = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        byte[] bytes;
        try { bytes = Convert.FromHexString(digits); }
        catch (FormatException) { throw ModuleStack.BadArgument(1, "fromhex", "invalid hexadecimal text"); }
        ModuleStack.Push(L, bytes);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbPack(IntPtr L) => Run(L, &Pack, "pb.pack");

    private static int Pack(IntPtr L, ModuleState s)
    {
        var fmt = ModuleStack.CheckText(L, 1, "pack");
        var w = s.Writer;
        w.Reset();
        PbPacking.Pack(L, fmt, 2, w);
        ModuleStack.Push(L, w.Written);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PbUnpack(IntPtr L) => Run(L, &Unpack, "pb.unpack");

    // unpack(data, fmt[, pos]) -> values..., next position (1-based)
    private static int Unpack(IntPtr L, ModuleState s)
    {
        var data = ModuleStack.CheckBytes(L, 1, "unpack");
        var fmt = ModuleStack.CheckText(L, 2, "unpack");
        long pos = LuaApi.lua_type(L, 3) is LuaApi.TNone or LuaApi.TNil ? 1 : ModuleStack.CheckInteger(L, 3, "unpack");
        if (pos < 1 || pos > data.Length + 1) throw ModuleStack.BadArgument(3, "unpack", "position out of range");
        return PbPacking.Unpack(L, data, fmt, (int)pos - 1);
    }
}
