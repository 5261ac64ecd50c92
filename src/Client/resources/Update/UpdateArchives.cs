namespace Client.Library;

/// <summary>How update archives are named on disk: the last path segment of their address, without query or fragment.</summary>
public static class UpdateArchives
{
    /// <summary>The file name an archive address is stored under; "" when the address has no usable last segment.</summary>
    public static string ArchiveName(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var end = url.IndexOfAny(new[] { '?', '#' });
        var path = end < 0 ? url : url[..end];
        var name = ResourceSettings.fileName(path);
        if (name is "." or ".." || name.IndexOfAny(new[] { '\\', ':', '\0' }) >= 0) return "";
        return name;
    }

    /// <summary>Whether a file name is an archive (".zip" in any letter case).</summary>
    public static bool IsZip(string name) => name.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file-name part of a "/"-separated path.</summary>
    public static string NameOfPath(string path) => ResourceSettings.fileName(path.Replace('\\', '/'));

    /// <summary>Checks an answer's archive list: every address gives a name, and no two addresses give the same one.</summary>
    public static bool CheckNames(IEnumerable<UrlInfo> urls, out string error)
    {
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var u in urls)
        {
            var name = ArchiveName(u.url);
            if (name.Length == 0)
            {
                error = $"archive address '{u.url}' has no file name";
                return false;
            }
            if (seen.TryGetValue(name, out var other))
            {
                error = $"archive addresses '{other}' and '{u.url}' share the file name {name}";
                return false;
            }
            seen[name] = u.url;
        }
        error = "";
        return true;
    }
}
