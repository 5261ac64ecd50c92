using Client.Library;
using Client.Library.LuaBinding;
using ProtoBuf;

namespace Client.Tests.Lua;

/// <summary>"pb" in the client's environment, with descriptors the bundle builder compiled into "lua/pb.uab".</summary>
public sealed class PbModuleTests : IDisposable
{
    private readonly LuaHostFixture _f;

    public PbModuleTests()
    {
        _f = new LuaHostFixture(fx => fx
            .File("pb/test/common.proto", TestProtos.Common)
            .File("pb/test/kinds.proto", TestProtos.Kinds)
            .File("lua/Net/Proto.lua", """
                local pb = require "pb"
                local helper = Client.Library.LuaHelper.instance
                local names = helper:allPbNames()
                for i = 0, #names - 1 do assert(pb.load(helper:loadPbFile(names[i]))) end
                return pb
                """)
            .File("lua/Test/Sample.lua", """
                local pb = require "Net.Proto"
                local M = {}
                function M.sample()
                  return {
                    f_double = -1.25, f_float = 3.5, f_int64 = -9007199254740993, f_uint64 = 18000000000,
                    f_int32 = -7, f_fixed64 = 123456789012, f_fixed32 = 4000000000, f_bool = false,
                    f_string = "héllo", f_inner = { id = 0, label = "" }, f_bytes = "\0\1\255", f_uint32 = 0,
                    f_enum = "BLUE", f_sfixed32 = -2, f_sfixed64 = -3, f_sint32 = -100, f_sint64 = 5000000000,
                    r_int32 = { 1, -1, 300 }, r_string = { "a", "" }, r_inner = { { id = 1 }, { id = 2, label = "two" } },
                    m_counts = { alpha = 1, beta = 2 }, m_inner = { [3] = { id = 30 }, [7] = { id = 70, label = "x" } },
                    r_enum = { "GREEN", 5, 0 }, r_packed = { -1, 0, 1, 1 << 40 }, f_nested = { big = 1 << 62 },
                  }
                end
                function PbEncodeSample() return pb.tohex(pb.encode("test.AllKinds", M.sample())) end
                function PbRoundTrip(args)
                  local t = pb.decode(args[0], args[1])
                  return pb.tohex(pb.encode(args[0], t))
                end
                function PbDecode(args) decoded = pb.decode(args[0], args[1]) return true end
                """));
        LuaHelper.instance.DoString("require 'Test.Sample'"); // defines the test globals
    }

    public void Dispose() => _f.Dispose();

    private static LuaHelper Lua => LuaHelper.instance;

    private static AllKinds Sample() => new()
    {
        f_double = -1.25, f_float = 3.5f, f_int64 = -9007199254740993, f_uint64 = 18000000000,
        f_int32 = -7, f_fixed64 = 123456789012, f_fixed32 = 4000000000, f_bool = false,
        f_string = "héllo", f_inner = new Inner { id = 0, label = "" }, f_bytes = new byte[] { 0, 1, 255 }, f_uint32 = 0,
        f_enum = TestColor.BLUE, f_sfixed32 = -2, f_sfixed64 = -3, f_sint32 = -100, f_sint64 = 5000000000,
        r_int32 = { 1, -1, 300 }, r_string = { "a", "" }, r_inner = { new Inner { id = 1 }, new Inner { id = 2, label = "two" } },
        m_counts = { ["alpha"] = 1, ["beta"] = 2 }, m_inner = { [3] = new Inner { id = 30 }, [7] = new Inner { id = 70, label = "x" } },
        r_enum = { TestColor.GREEN, TestColor.BLUE, TestColor.RED }, r_packed = { -1, 0, 1, 1L << 40 }, f_nested = new Nested { big = 1L << 62 },
    };

    private static byte[] ProtobufNet<T>(T record)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, record);
        return ms.ToArray();
    }

    private static byte[] Hex(object? text) => Convert.FromHexString((string)text!);

    [Fact]
    public void Descriptors_are_compiled_per_file_with_imports_and_stored_enciphered()
    {
        Assert.Equal(new[] { "test.common.pb", "test.kinds.pb" }, Lua.allPbNames().Order());
        var stored = ResManager.instance.loadPb("test.kinds.pb")!;
        var plain = Lua.loadPbFile("test.kinds.pb")!;
        Assert.NotEqual(stored, plain);
        var set = Serializer.Deserialize<Google.Protobuf.Reflection.FileDescriptorSet>(new MemoryStream(plain));
        Assert.Equal(new[] { "test/common.proto", "test/kinds.proto" }, set.Files.Select(x => x.Name));
        Assert.Null(Lua.loadPbFile("ghost.pb"));
    }

    [Fact]
    public void Encoding_every_field_kind_gives_protobuf_nets_bytes()
    {
        var lua = Hex(LuaHelper.CallLuaGlobalFunction("PbEncodeSample", Array.Empty<object?>()));
        Assert.Equal(Convert.ToHexString(ProtobufNet(Sample())), Convert.ToHexString(lua));
    }

    [Fact]
    public void Decoding_protobuf_nets_bytes_gives_every_value_and_encodes_back_to_the_same_bytes()
    {
        var bytes = ProtobufNet(Sample());
        Assert.Equal(true, LuaHelper.CallLuaGlobalFunction("PbDecode", new object?[] { "test.AllKinds", bytes }));
        Lua.DoString("""
            local t = decoded
            local function eq(a, b, what) if a ~= b then error(what .. ": " .. tostring(a) .. " ~= " .. tostring(b)) end end
            eq(t.f_double, -1.25, "double") eq(t.f_float, 3.5, "float") eq(t.f_int64, -9007199254740993, "int64")
            eq(t.f_uint64, 18000000000, "uint64") eq(t.f_int32, -7, "int32") eq(t.f_fixed64, 123456789012, "fixed64")
            eq(t.f_fixed32, 4000000000, "fixed32") eq(t.f_bool, false, "bool") eq(t.f_string, "héllo", "string")
            eq(t.f_inner.id, 0, "inner.id") eq(t.f_inner.label, "", "inner.label") eq(t.f_bytes, "\0\1\255", "bytes")
            eq(t.f_uint32, 0, "uint32") eq(t.f_enum, "BLUE", "enum") eq(t.f_sfixed32, -2, "sfixed32")
            eq(t.f_sfixed64, -3, "sfixed64") eq(t.f_sint32, -100, "sint32") eq(t.f_sint64, 5000000000, "sint64")
            eq(#t.r_int32, 3, "#r_int32") eq(t.r_int32[2], -1, "r_int32[2]") eq(t.r_int32[3], 300, "r_int32[3]")
            eq(t.r_string[2], "", "r_string[2]") eq(t.r_inner[2].label, "two", "r_inner[2]")
            eq(t.m_counts.alpha, 1, "m_counts.alpha") eq(t.m_counts.beta, 2, "m_counts.beta")
            eq(t.m_inner[7].label, "x", "m_inner[7]") eq(t.m_inner[3].id, 30, "m_inner[3]")
            eq(t.r_enum[1], "GREEN", "r_enum[1]") eq(t.r_enum[3], "RED", "r_enum[3]")
            eq(t.r_packed[4], 1 << 40, "r_packed[4]") eq(t.f_nested.big, 1 << 62, "nested.big")
            eq(math.type(t.f_int32), "integer", "integer type") eq(math.type(t.f_float), "float", "float type")
            """);
        var back = Hex(LuaHelper.CallLuaGlobalFunction("PbRoundTrip", new object?[] { "test.AllKinds", bytes }));
        Assert.Equal(bytes, back);
    }

    [Fact]
    public void Absent_fields_stay_nil_repeated_and_map_fields_are_empty_tables_and_defaults_are_an_option()
    {
        Assert.Equal(true, LuaHelper.CallLuaGlobalFunction("PbDecode", new object?[] { "test.AllKinds", Array.Empty<byte>() }));
        Assert.Equal(new object?[] { null, 0L, 0L, null }, Lua.DoString("""
            local t = decoded
            return t.f_int32, #t.r_int32, #t.r_inner, next(t.m_counts)
            """)!.Select(v => v is int i ? (long)i : v));
        var r = Lua.DoString("""
            local pb = require "pb"
            pb.option "use_default_values"
            local t = pb.decode("test.AllKinds", "")
            pb.option "no_default_values"
            pb.option "enum_as_value"
            local e = pb.decode("test.AllKinds", pb.encode("test.AllKinds", { f_enum = "BLUE" })).f_enum
            pb.option "enum_as_name"
            return t.f_int32, t.f_bool, t.f_string, t.f_enum, t.f_double, t.f_inner, e
            """)!;
        Assert.Equal(new object?[] { 0, false, "", "RED", 0.0, null, 5 }, r);
    }

    [Fact]
    public void Packed_and_unpacked_repeated_scalars_both_decode()
    {
        var packed = new byte[] { 0x92, 0x01, 3, 1, 2, 3 }; // r_int32 packed: 1, 2, 3
        LuaHelper.CallLuaGlobalFunction("PbDecode", new object?[] { "test.AllKinds", packed });
        Assert.Equal(new object?[] { 3, 3 }, Lua.DoString("return #decoded.r_int32, decoded.r_int32[3]"));
    }

    [Theory]
    [InlineData("pb.encode('test.AllKinds', { f_int32 = 'x' })", "test.AllKinds.f_int32")]
    [InlineData("pb.encode('test.AllKinds', { f_int32 = 1.5 })", "integer expected")]
    [InlineData("pb.encode('test.AllKinds', { f_int32 = 1 << 40 })", "out of range")]
    [InlineData("pb.encode('test.AllKinds', { f_uint32 = -1 })", "out of range")]
    [InlineData("pb.encode('test.AllKinds', { f_enum = 'PURPLE' })", "PURPLE")]
    [InlineData("pb.encode('test.AllKinds', { f_inner = 3 })", "table expected")]
    [InlineData("pb.encode('test.Ghost', {})", "test.Ghost")]
    [InlineData("pb.encode('test.AllKinds', { r_inner = { { id = 'z' } } })", "test.Inner.id")]
    [InlineData("pb.decode('test.AllKinds', '\\255\\255')", "truncated")]
    [InlineData("pb.decode('test.AllKinds', '\\42\\1\\0')", "wire type")]
    [InlineData("pb.decode('test.AllKinds', '\\82\\50')", "truncated")]
    public void Bad_values_and_bad_bytes_raise_a_lua_error_naming_the_problem(string code, string expected)
    {
        var r = Lua.DoString($"local pb = require 'pb' local ok, e = pcall(function() {code} end) return ok, e")!;
        Assert.Equal(false, r[0]);
        Assert.Contains(expected, (string)r[1]!);
    }

    [Fact]
    public void A_bad_descriptor_set_is_refused_without_an_error_and_types_can_be_listed_and_cleared()
    {
        var r = Lua.DoString("""
            local pb = require "pb"
            local ok, err = pb.load("\10\5garbage")
            local kinds = {}
            for name, base, kind in pb.types() do kinds[name] = kind end
            local fields = {}
            for name, number, type, label in pb.fields("test.AllKinds") do fields[#fields + 1] = name .. "=" .. number .. ":" .. type .. ":" .. label end
            local enumNumber, enumName = pb.enum("test.Color", "BLUE"), pb.enum("test.Color", 1)
            local tname, tbase, tkind = pb.type("test.AllKinds.Nested")
            pb.clear("test.Inner")
            local cleared = pb.type("test.Inner")
            return ok, err ~= nil, kinds[".test.AllKinds"], kinds[".test.Color"], fields[1], fields[21], fields[24],
              enumNumber, enumName, tname, tbase, tkind, cleared
            """)!;
        Assert.Equal(new object?[]
        {
            false, true, "message", "enum", "f_double=1:double:optional", "m_counts=21:.test.AllKinds.MCountsEntry:repeated",
            "r_packed=24:sint64:packed", 5, "GREEN", ".test.AllKinds.Nested", "Nested", "message", null,
        }, r);
    }

    [Fact]
    public void Conv_buffer_and_slice_read_and_write_wire_values()
    {
        var r = Lua.DoString("""
            local pb, conv, buffer, slice = require "pb", require "pb.conv", require "pb.buffer", require "pb.slice"
            local b = buffer.new()
            b:pack("v", 150):pack("s", "hi"):pack("d f j", 7, 1.5, -2)
            local s = slice.new(b:result())
            local v, text = s:unpack("v s")
            local d, f, j = s:unpack("d f j")
            return pb.tohex(b:result()), v, text, d, f, j, #s, conv.encode_sint32(-1), conv.decode_sint32(1),
              conv.encode_int32(0xFFFFFFFF), conv.decode_uint32(-1), conv.decode_float(conv.encode_float(0.5)),
              pb.tohex(pb.fromhex("96 01 ff")), select(2, pcall(pb.unpack, "\150", "v"))
            """)!;
        Assert.Equal(new object?[] { "9601026869070000000000C03F03", 150, "hi", 7, 1.5, -2, 0, 1, -1, -1, 4294967295L, 0.5, "9601FF" }, r[..13]);
        Assert.Contains("truncated", (string)r[13]!);
    }
}
