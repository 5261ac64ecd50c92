using ProtoBuf;

namespace Client.Library;

/// <summary>The answer envelope of a successful request.</summary>
[ProtoContract]
public class HttpResp
{
    /// <summary>The request's own answer record.</summary>
    [ProtoMember(1)] public byte[]? resp { get; set; }
    [ProtoMember(2)] public List<DataItem> datas { get; set; } = new();
    /// <summary>Resource version.</summary>
    [ProtoMember(3, IsRequired = true)] public long version { get; set; }
    /// <summary>Server time in milliseconds since the Unix epoch.</summary>
    [ProtoMember(4, IsRequired = true)] public long serverTime { get; set; }
    /// <summary>Table version.</summary>
    [ProtoMember(5, IsRequired = true)] public long sysTblVersion { get; set; }
}
