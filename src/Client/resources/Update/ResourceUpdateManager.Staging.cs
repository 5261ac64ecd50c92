using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    private const string UpdateStagePrefix = "update_";
    private const string BackStagePrefix = "back_";

    /// <summary>Written in a run's staging folder once all its archives verified: the files are being moved into place.</summary>
    private const string MovingMarker = ".moving";

    /// <summary>
    /// Test hook called at the named steps of a run ("downloaded", "extracted", "move", "version-stored"); returning true
    /// halts the run there for good, as a killed process stops.
    /// </summary>
    internal static Func<string, bool>? s_haltAt;

    private static Task Checkpoint(string step) =>
        s_haltAt?.Invoke(step) == true ? new TaskCompletionSource().Task : Task.CompletedTask;

    /// <summary>The staging folder of an update run for server version v, ending in "/".</summary>
    private static string UpdateStage(string v) => Path.Combine(ResourceSettings.StagingPath, UpdateStagePrefix + v) + "/";

    /// <summary>The staging folder of the back update of installed version i, ending in "/".</summary>
    private static string BackStage(string i) => Path.Combine(ResourceSettings.StagingPath, BackStagePrefix + i) + "/";

    private static string ResTarget => ResourceSettings.ResUnzipPath.TrimEnd('/') + "/";

    /// <summary>The answer's file-list entries by path, for checking extracted files.</summary>
    private static Dictionary<string, SavedFileInfo> ExpectedFiles(IEnumerable<SavedFileInfo>? saved)
    {
        var map = new Dictionary<string, SavedFileInfo>(StringComparer.Ordinal);
        foreach (var info in saved ?? Array.Empty<SavedFileInfo>())
            if (SavedFileInfo.IsStorable(info, out _)) map.TryAdd(info.filePath.Replace('\\', '/'), info);
        return map;
    }

    /// <summary>
    /// Moves the staged files of the archives, in the given order, into the resource folder, then removes the staging
    /// folder. Each move is a rename on the same disk, so a kill leaves every file old or new, never torn; a moved file is
    /// gone from the staging folder, so the move resumes where it stopped.
    /// </summary>
    private static async Task MoveIntoPlace(string stage, IEnumerable<string> archiveNames)
    {
        var target = ResTarget;
        Directory.CreateDirectory(target);
        foreach (var name in archiveNames)
        {
            var from = stage + name + "/";
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(from, file);
                var dest = Path.Combine(target, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Move(file, dest, overwrite: true);
                await Checkpoint("move");
            }
            Directory.Delete(from, recursive: true);
        }
        DeleteFolder(stage);
    }

    /// <summary>
    /// What runs left behind when they were cut off after their version was stored, or were abandoned: keys and staging
    /// folders of update runs at or below the stored version, the download folder of such a run when no other is pending, staging of
    /// other installed versions' back updates, and stale temporary files.
    /// </summary>
    private void RemoveLeftovers(string stored)
    {
        foreach (var folder in new[] { StoragePaths.PersistentPath, ResourceSettings.ResRoot, ResourceSettings.DownloadPath, ResourceSettings.BackUpdatePath })
            AtomicFile.RemoveStale(folder);
        if (!VersionItem.TryCreateVersion(stored, out var current)) return;
        var removed = new List<string>();
        foreach (var key in StoredPrefs.Keys)
        {
            var v = RunVersionOfKey(key);
            if (v is null || !VersionItem.TryCreateVersion(v, out var run) || run.compareTo(current) > 0) continue;
            prefHelper.DeleteKey(key);
            removed.Add(key);
        }
        var pending = StoredPrefs.Keys.Any(k => RunVersionOfKey(k) is not null);
        if (removed.Count > 0 && !pending && Directory.Exists(ResourceSettings.DownloadPath))
        {
            DeleteFolder(ResourceSettings.DownloadPath);
            removed.Add(ResourceSettings.DownloadPath);
        }
        if (Directory.Exists(ResourceSettings.StagingPath))
            foreach (var dir in Directory.GetDirectories(ResourceSettings.StagingPath))
            {
                var name = Path.GetFileName(dir);
                var keep = name.StartsWith(UpdateStagePrefix, StringComparison.Ordinal)
                    ? VersionItem.TryCreateVersion(name[UpdateStagePrefix.Length..], out var run) && run.compareTo(current) > 0
                    : name == BackStagePrefix + InstallVersion;
                if (keep) continue;
                DeleteFolder(dir);
                removed.Add(dir);
            }
        if (removed.Count > 0) EngineLog.Info("hot update: removed what finished or abandoned runs left: {0}", string.Join(", ", removed));
    }

    /// <summary>Removes the keys and staging of update runs for versions other than v (runs abandoned for another answer).</summary>
    private void ForgetOtherRuns(string v)
    {
        foreach (var key in StoredPrefs.Keys)
            if (RunVersionOfKey(key) is { } other && other != v) prefHelper.DeleteKey(key);
        if (!Directory.Exists(ResourceSettings.StagingPath)) return;
        foreach (var dir in Directory.GetDirectories(ResourceSettings.StagingPath, UpdateStagePrefix + "*"))
            if (Path.GetFileName(dir) != UpdateStagePrefix + v) DeleteFolder(dir);
    }

    /// <summary>The version of an update run's key ("updated_" or "unzipupdate_" + version), else null.</summary>
    private static string? RunVersionOfKey(string key)
    {
        var updated = ResourceSettings.updatedKey("");
        var unzip = ResourceSettings.unzipUpdateKey("");
        if (key.StartsWith(updated, StringComparison.Ordinal)) return key[updated.Length..];
        if (key.StartsWith(unzip, StringComparison.Ordinal)) return key[unzip.Length..];
        return null;
    }
}
