using ProtoBuf;

namespace Client.Library;

/// <summary>One game-data item of a server answer, handed to the scripts.</summary>
[ProtoContract]
public class DataItem
{
    [ProtoMember(1)] public string? key { get; set; }
    [ProtoMember(2)] public byte[]? data { get; set; }
    [ProtoMember(3, IsRequired = true)] public int opType { get; set; }
    [ProtoMember(4, IsRequired = true)] public long version { get; set; }
}
