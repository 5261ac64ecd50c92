using ProtoBuf;

namespace Client.Library;

/// <summary>The answer of "getRSAKey": an XML RSA private key and the script key enciphered for it, in Base64.</summary>
[ProtoContract]
public class GetRSAKeyResp
{
    [ProtoMember(1)] public string? privateKey { get; set; }
    [ProtoMember(2)] public string? decryptKey { get; set; }
}
