using ProtoBuf;

namespace Client.Library;

/// <summary>The answer to "CheckResource": what to download now or in the background, or where to get a new package.</summary>
[ProtoContract]
public class CheckResourceResp
{
    /// <summary>Bits of <see cref="CheckResourceStatus"/>.</summary>
    [ProtoMember(1, IsRequired = true)] public int status { get; set; }
    [ProtoMember(2)] public List<UrlInfo> updateFiles { get; set; } = new();
    [ProtoMember(3)] public List<UrlInfo> backUpdateFiles { get; set; } = new();
    [ProtoMember(4, IsRequired = true)] public string storeUrl { get; set; } = "";
    /// <summary>The server's resource version.</summary>
    [ProtoMember(5, IsRequired = true)] public string version { get; set; } = "";
    /// <summary>Download size in bytes up to which no size question is asked.</summary>
    [ProtoMember(6, IsRequired = true)] public long noHintSize { get; set; }
    /// <summary>Base address of single bundles that neither resource folder holds.</summary>
    [ProtoMember(7, IsRequired = true)] public string bundleUrl { get; set; } = "";
    [ProtoMember(8)] public List<SavedFileInfo> updateSavedFiles { get; set; } = new();
    [ProtoMember(9)] public List<SavedFileInfo> backUpdateSavedFiles { get; set; } = new();
}
