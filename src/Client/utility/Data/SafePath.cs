namespace Client.Library;

/// <summary>Keeps file names given by callers inside a folder.</summary>
internal static class SafePath
{
    /// <summary>True when <paramref name="fullPath"/> (already made full) is the folder or lies inside it.</summary>
    public static bool IsInside(string folder, string fullPath)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return fullPath == root || fullPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Refuses a name that is empty, rooted, holds a ".." part or a NUL, or otherwise resolves outside <paramref name="folder"/>.</summary>
    public static void CheckName(string? name, string folder, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"{what}: the file name is empty", nameof(name));
        if (name.Contains('\0')) throw new ArgumentException($"{what}: the file name \"{name.Replace("\0", "\\0")}\" holds a NUL character", nameof(name));
        if (Path.IsPathRooted(name) || name.StartsWith('~'))
            throw new ArgumentException($"{what}: \"{name}\" is a rooted path; only names inside the saved folder are allowed", nameof(name));
        if (name.Split('/', '\\').Any(part => part == ".."))
            throw new ArgumentException($"{what}: \"{name}\" climbs out with \"..\"; only names inside the saved folder are allowed", nameof(name));
        if (!IsInside(folder, Path.GetFullPath(Path.Combine(folder, name))))
            throw new ArgumentException($"{what}: \"{name}\" leaves the saved folder", nameof(name));
    }
}
