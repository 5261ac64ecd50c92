using ProtoBuf;

namespace Client.Library;

/// <summary>The inner record of the session start: the certificate and the session key, enciphered under the certificate.</summary>
[ProtoContract]
public class ConnnectReqEncode
{
    [ProtoMember(1)] public byte[]? certificate { get; set; }
    /// <summary>The session key.</summary>
    [ProtoMember(2)] public byte[]? randomBytes { get; set; }
}
