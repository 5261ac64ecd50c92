using ProtoBuf;

namespace Client.Library;

/// <summary>The request record of "getRSAKey"; always id 0.</summary>
[ProtoContract]
public class GetRSAKeyReq
{
    [ProtoMember(1, IsRequired = true)] public int id { get; set; }
}
