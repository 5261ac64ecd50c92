namespace Engine;

/// <summary>The read-only packaged-files folder and the writable persistent folder.</summary>
public static class StoragePaths
{
    public const string AppFolderName = "lua-game-client";

    private static string? s_packaged;
    private static string? s_persistent;

    /// <summary>The packaged files shipped with the client (read-only).</summary>
    public static string PackagedPath => s_packaged ??= Path.Combine(AppContext.BaseDirectory, "packaged");

    /// <summary>The per-user persistent data folder.</summary>
    public static string PersistentPath => s_persistent ??= DefaultPersistentPath();

    /// <summary>A folder for temporary files.</summary>
    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), AppFolderName);

    /// <summary>XDG data home (or ~/.local/share) plus the application folder.</summary>
    public static string DefaultPersistentPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>Why the persistent folder cannot be written (read-only mount, no permission, a file in the way); null when it can.</summary>
    public static string? PersistentProblem { get; private set; }

    /// <summary>Sets both folders and creates the persistent one; a folder that cannot be written is noted, not thrown.</summary>
    public static void Configure(string? packaged, string? persistent)
    {
        s_packaged = packaged is null ? null : Path.GetFullPath(packaged);
        s_persistent = persistent is null ? null : Path.GetFullPath(persistent);
        PersistentProblem = ProbeWritable(PersistentPath);
    }

    private static string? ProbeWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
