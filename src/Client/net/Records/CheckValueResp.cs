using ProtoBuf;

namespace Client.Library;

/// <summary>The answer of a data check: the refreshed game-data items.</summary>
[ProtoContract]
public class CheckValueResp
{
    [ProtoMember(1)] public List<DataItem> datas { get; set; } = new();
}
