using Client.Library;
using Engine;

namespace Desktop;

/// <summary>The hot update's downloaded resources in the persistent folder: the shadowing check and the reset.</summary>
public static class DownloadedResources
{
    private static readonly string[] UpdateKeyPrefixes = ["updated_", "unzipupdate_", "backUpdated_", "unzipbackupdate_", "hasBackUpdated_"];

    /// <summary>Downloaded files (relative paths) that are older than the packaged file they shadow.</summary>
    public static List<string> OlderThanPackaged()
    {
        var stale = new List<string>();
        var root = ResourceSettings.ResRoot;
        if (!Directory.Exists(root)) return stale;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            var packaged = Path.Combine(StoragePaths.PackagedPath, rel);
            if (File.Exists(packaged) && File.GetLastWriteTimeUtc(packaged) > File.GetLastWriteTimeUtc(file)) stale.Add(rel.Replace('\\', '/'));
        }
        stale.Sort(StringComparer.Ordinal);
        return stale;
    }

    /// <summary>Logs a warning when downloaded resources older than the packaged build shadow it.</summary>
    public static void WarnWhenStale()
    {
        List<string> stale;
        try { stale = OlderThanPackaged(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (stale.Count == 0) return;
        EngineLog.Warning("{0} downloaded resource file(s) in {1} are older than the packaged build and are used instead of it: {2}. Run with --reset-data to clear them.",
            stale.Count, ResourceSettings.ResRoot, string.Join(", ", stale.Take(8)) + (stale.Count > 8 ? ", ..." : ""));
    }

    /// <summary>Deletes the downloaded and extracted resources and the hot update's bookkeeping; the packaged files apply again.</summary>
    public static void Reset()
    {
        foreach (var folder in new[] { ResourceSettings.ResRoot, ResourceSettings.DownloadPath, ResourceSettings.BackUpdatePath })
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        StoredPrefs.DeleteKey(ResourceSettings.versionKey);
        foreach (var key in StoredPrefs.Keys)
            if (UpdateKeyPrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal))) StoredPrefs.DeleteKey(key);
        StoredPrefs.Save();
        EngineLog.Info("reset-data: downloaded resources and update records removed from {0}", StoragePaths.PersistentPath);
    }
}
