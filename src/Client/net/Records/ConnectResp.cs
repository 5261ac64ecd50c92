using ProtoBuf;

namespace Client.Library;

/// <summary>The answer record of the session start.</summary>
[ProtoContract]
public class ConnectResp
{
    [ProtoMember(1)] public string? sessionId { get; set; }
    /// <summary>Must equal the nonce sent.</summary>
    [ProtoMember(2)] public byte[]? randomBytes { get; set; }
    [ProtoMember(3, IsRequired = true)] public bool enableUpdate { get; set; }
    [ProtoMember(4, IsRequired = true)] public bool isFirstDevice { get; set; }
}
