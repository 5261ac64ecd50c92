using ProtoBuf;

namespace Client.Tests.Lua;

// The records of the test .proto files, as protobuf-net writes them for the HTTP wire (every member written).

public static class TestProtos
{
    public const string Common = """
        syntax = "proto2";
        package test;
        enum Color { RED = 0; GREEN = 1; BLUE = 5; }
        message Inner { optional int32 id = 1; optional string label = 2; }
        """;

    public const string Kinds = """
        syntax = "proto2";
        package test;
        import "test/common.proto";
        message AllKinds {
          optional double f_double = 1;
          optional float f_float = 2;
          optional int64 f_int64 = 3;
          optional uint64 f_uint64 = 4;
          optional int32 f_int32 = 5;
          optional fixed64 f_fixed64 = 6;
          optional fixed32 f_fixed32 = 7;
          optional bool f_bool = 8;
          optional string f_string = 9;
          optional Inner f_inner = 10;
          optional bytes f_bytes = 11;
          optional uint32 f_uint32 = 12;
          optional Color f_enum = 13;
          optional sfixed32 f_sfixed32 = 14;
          optional sfixed64 f_sfixed64 = 15;
          optional sint32 f_sint32 = 16;
          optional sint64 f_sint64 = 17;
          repeated int32 r_int32 = 18;
          repeated string r_string = 19;
          repeated Inner r_inner = 20;
          map<string, int32> m_counts = 21;
          map<int32, Inner> m_inner = 22;
          repeated Color r_enum = 23;
          repeated sint64 r_packed = 24 [packed = true];
          message Nested { optional int64 big = 1; }
          optional Nested f_nested = 25;
        }
        """;
}

[ProtoContract]
public enum TestColor { RED = 0, GREEN = 1, BLUE = 5 }

[ProtoContract]
public class Inner
{
    [ProtoMember(1, IsRequired = true)] public int id;
    [ProtoMember(2)] public string? label;
}

[ProtoContract]
public class Nested
{
    [ProtoMember(1, IsRequired = true)] public long big;
}

[ProtoContract]
public class AllKinds
{
    [ProtoMember(1, IsRequired = true)] public double f_double;
    [ProtoMember(2, IsRequired = true)] public float f_float;
    [ProtoMember(3, IsRequired = true)] public long f_int64;
    [ProtoMember(4, IsRequired = true)] public ulong f_uint64;
    [ProtoMember(5, IsRequired = true)] public int f_int32;
    [ProtoMember(6, IsRequired = true, DataFormat = DataFormat.FixedSize)] public ulong f_fixed64;
    [ProtoMember(7, IsRequired = true, DataFormat = DataFormat.FixedSize)] public uint f_fixed32;
    [ProtoMember(8, IsRequired = true)] public bool f_bool;
    [ProtoMember(9)] public string? f_string;
    [ProtoMember(10)] public Inner? f_inner;
    [ProtoMember(11)] public byte[]? f_bytes;
    [ProtoMember(12, IsRequired = true)] public uint f_uint32;
    [ProtoMember(13, IsRequired = true)] public TestColor f_enum;
    [ProtoMember(14, IsRequired = true, DataFormat = DataFormat.FixedSize)] public int f_sfixed32;
    [ProtoMember(15, IsRequired = true, DataFormat = DataFormat.FixedSize)] public long f_sfixed64;
    [ProtoMember(16, IsRequired = true, DataFormat = DataFormat.ZigZag)] public int f_sint32;
    [ProtoMember(17, IsRequired = true, DataFormat = DataFormat.ZigZag)] public long f_sint64;
    [ProtoMember(18)] public List<int> r_int32 = new();
    [ProtoMember(19)] public List<string> r_string = new();
    [ProtoMember(20)] public List<Inner> r_inner = new();
    [ProtoMember(21)] public Dictionary<string, int> m_counts = new();
    [ProtoMember(22)] public Dictionary<int, Inner> m_inner = new();
    [ProtoMember(23)] public List<TestColor> r_enum = new();
    [ProtoMember(24, IsPacked = true, DataFormat = DataFormat.ZigZag)] public List<long> r_packed = new();
    [ProtoMember(25)] public Nested? f_nested;
}
