namespace Client.Library.LuaBinding;

/// <summary>A script asked for something the sandbox does not allow; it gets the message as a Lua error, nothing is logged.</summary>
public class ScriptRefusalException(string message) : Exception(message);

/// <summary>Raised when a script names a path outside the folders it may use.</summary>
public sealed class ScriptPathException(string message) : ScriptRefusalException(message);

/// <summary>
/// The folders scripts' file functions reach: the data folder for reading and writing, further folders for reading.
/// Relative paths are taken from the data folder. Every path is resolved (".." folded, links followed) before the
/// check, so no name leads outside.
/// </summary>
public sealed class ScriptFolders
{
    private readonly string _data;
    private readonly string[] _readOnly;

    public ScriptFolders(string dataFolder, params string[] readOnlyFolders)
    {
        _data = Canonical(dataFolder);
        _readOnly = readOnlyFolders.Where(f => !string.IsNullOrEmpty(f)).Select(Canonical).ToArray();
    }

    public string DataFolder => _data;

    /// <summary>The resolved full path for a read (write false) or a write; ScriptPathException when it is refused.</summary>
    public string Resolve(string? path, bool write)
    {
        if (string.IsNullOrEmpty(path)) throw new ScriptPathException("a file path is needed");
        if (path.IndexOf('\0') >= 0) throw new ScriptPathException("a file path cannot hold a NUL character");
        string full;
        try { full = RealPath(Path.GetFullPath(path, _data)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptPathException($"'{path}' cannot be resolved: {e.Message}");
        }
        if (Inside(full, _data, strictly: write)) return full;
        if (!write)
            foreach (var root in _readOnly)
                if (Inside(full, root, strictly: false)) return full;
        throw new ScriptPathException(write
            ? $"'{path}' is outside the data folder; scripts write only there"
            : $"'{path}' is outside the data and packaged folders; scripts read only there");
    }

    /// <summary>A folder scripts may list (the data folder or a read-only one, or inside them).</summary>
    public string ResolveFolder(string? path) => Resolve(path, write: false);

    private static bool Inside(string full, string root, bool strictly)
    {
        if (string.Equals(full, root, StringComparison.Ordinal)) return !strictly;
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The folder's real path; a folder that cannot be looked at stays as named (its files then fail to open).</summary>
    private static string Canonical(string folder)
    {
        var full = Path.GetFullPath(folder);
        try { return RealPath(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return full; }
    }

    /// <summary>An absolute path with every link along it replaced by its target; missing parts are kept as named.</summary>
    private static string RealPath(string full, int depth = 0)
    {
        if (depth > 32) throw new IOException("too many levels of links");
        var root = Path.GetPathRoot(full) ?? "/";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var cur = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(cur, parts[i]);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                cur = RealPath(Path.GetFullPath(target, cur), depth + 1);
                continue;
            }
            if (!info.Exists && !Directory.Exists(next))
            {
                // nothing further exists, so no further link can lead elsewhere
                return Path.Combine(new[] { cur }.Concat(parts[i..]).ToArray());
            }
            cur = next;
        }
        return cur;
    }
}
