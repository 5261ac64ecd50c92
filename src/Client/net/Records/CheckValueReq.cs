using ProtoBuf;

namespace Client.Library;

/// <summary>The request of a data check: the class names whose items to refresh.</summary>
[ProtoContract]
public class CheckValueReq
{
    [ProtoMember(1)] public List<string> clsNames { get; set; } = new();
}
