namespace Client.Library;

/// <summary>Reads of packaged files that are plain files on this device, which need no web request or frame of waiting.</summary>
public static class PackagedFile
{
    /// <summary>
    /// The file's bytes when <paramref name="path"/> names a readable local file (a plain path or a file:// address);
    /// false otherwise (inside a package, missing, unreadable), and the caller reads it through a web request.
    /// </summary>
    public static bool TryReadLocal(string path, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        string local;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var uri)) return false;
            local = uri.LocalPath;
        }
        else if (path.Contains("://", StringComparison.Ordinal) || path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) return false;
        else local = path;
        try
        {
            if (!File.Exists(local)) return false;
            bytes = File.ReadAllBytes(local);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
