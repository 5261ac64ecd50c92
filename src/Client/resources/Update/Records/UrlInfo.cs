using ProtoBuf;

namespace Client.Library;

/// <summary>The full address of one update archive and its size in bytes.</summary>
[ProtoContract]
public class UrlInfo
{
    [ProtoMember(1, IsRequired = true)] public string url { get; set; } = "";

    [ProtoMember(2, IsRequired = true)] public long size { get; set; }
}
