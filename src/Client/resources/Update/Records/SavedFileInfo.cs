using ProtoBuf;

namespace Client.Library;

/// <summary>One file of the resource set: its path under the resource folder, its digest and its size.</summary>
[ProtoContract]
public class SavedFileInfo
{
    /// <summary>Relative to the persistent resource folder, "/"-separated.</summary>
    [ProtoMember(1, IsRequired = true)] public string filePath { get; set; } = "";

    /// <summary>As the server gives it; stored and sent, never computed here.</summary>
    [ProtoMember(2, IsRequired = true)] public string md5 { get; set; } = "";

    [ProtoMember(3, IsRequired = true)] public long size { get; set; }

    /// <summary>
    /// Whether the entry can stand in "fileInfos.txt" and be looked up under the resource folder: a relative path
    /// without "..", and neither field holding a comma or a line break.
    /// </summary>
    public static bool IsStorable(SavedFileInfo info, out string why)
    {
        why = "";
        var p = info.filePath ?? "";
        var m = info.md5 ?? "";
        if (p.Length == 0) why = "empty path";
        else if (p.IndexOfAny(new[] { ',', '\r', '\n', '\0' }) >= 0) why = "path holds a comma, a line break or a NUL";
        else if (m.IndexOfAny(new[] { ',', '\r', '\n' }) >= 0) why = "digest holds a comma or a line break";
        else if (p.StartsWith('/') || p.StartsWith('\\') || Path.IsPathRooted(p) || (p.Length > 1 && p[1] == ':')) why = "rooted path";
        else if (p.Replace('\\', '/').Split('/').Any(s => s == "..")) why = "path leaves the resource folder";
        return why.Length == 0;
    }
}
