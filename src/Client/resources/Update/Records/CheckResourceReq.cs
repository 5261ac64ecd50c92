using ProtoBuf;

namespace Client.Library;

/// <summary>The update request "CheckResource": the versions the client runs, where it is distributed, the files it holds.</summary>
[ProtoContract]
public class CheckResourceReq
{
    [ProtoMember(1, IsRequired = true)] public string version { get; set; } = "";
    [ProtoMember(2, IsRequired = true)] public string zoneTag { get; set; } = "";
    [ProtoMember(3, IsRequired = true)] public string channel { get; set; } = "";
    [ProtoMember(4, IsRequired = true)] public string platform { get; set; } = "";
    [ProtoMember(5, IsRequired = true)] public bool hasBackUpdated { get; set; }
    [ProtoMember(6, IsRequired = true)] public string installVersion { get; set; } = "";
    [ProtoMember(7)] public List<SavedFileInfo> fileInfos { get; set; } = new();
}
