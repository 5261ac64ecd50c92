using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    /// <summary>
    /// Stages every archive in the folder that is not staged yet (listed under key with its staging folder present),
    /// each verified into its own folder under <paramref name="stage"/>, recording each under key as it completes. Gives
    /// the archives that failed (their staging removed; empty when all are staged), or null when the manager stopped
    /// being active first.
    /// </summary>
    private async Task<IReadOnlyList<string>?> ExtractRun(Unzip unzip, string key, string folder, string stage, IReadOnlyDictionary<string, SavedFileInfo> expected)
    {
        var list = ReadList(key);
        // A name whose staged copy is gone (moved into place by a cut-off run, or removed) is extracted again.
        if (list.fileNames.RemoveAll(n => !Directory.Exists(stage + n)) > 0) StoreList(key, list);
        var toUnzip = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Select(p => p.Replace('\\', '/'))
                .Where(p => UpdateArchives.IsZip(UpdateArchives.NameOfPath(p)) && !list.fileNames.Contains(UpdateArchives.NameOfPath(p)))
                .OrderBy(p => p, StringComparer.Ordinal).ToList()
            : new List<string>();
        if (toUnzip.Count == 0) return Array.Empty<string>();

        var hint = Hint;
        var jobs = new List<ExtractionJob>();
        foreach (var archive in toUnzip)
        {
            var name = UpdateArchives.NameOfPath(archive);
            DeleteFolder(stage + name);
            jobs.Add(new ExtractionJob(archive, stage + name + "/", ResTarget));
        }
        unzip.Expected = expected;
        // A staged archive is recorded as such in stored preferences, which outlive a power cut: so must its files.
        unzip.Durable = true;
        unzip.ThreadingUnzip(jobs, new FileInfos(), toUnzip.Count > 3 ? startUnzipThreadNum : 1);
        while (true)
        {
            var recorded = RecordCompleted(unzip, key, list);
            if (unzip.IsDone || !IsActive || unzip.IsSettled)
            {
                MsgCenter.Broadcast(SysMsgDef.Notify_ShowUnZip, new object?[] { 1.0f, hint });
                if (!recorded) StoreList(key, list);
                GC.Collect();
                if (unzip.IsDone) return Array.Empty<string>();
                if (!IsActive) return null;
                foreach (var error in unzip.Errors) EngineLog.Error("update archive refused: {0}", error);
                foreach (var failed in unzip.FailedArchives) DeleteFolder(stage + UpdateArchives.NameOfPath(failed));
                return unzip.FailedArchives;
            }
            MsgCenter.Broadcast(SysMsgDef.Notify_ShowUnZip, new object?[] { unzip.Progress, hint });
            await Frames.Next();
        }
    }

    /// <summary>Adds newly completed archives to the list and stores it; true when it stored.</summary>
    private bool RecordCompleted(Unzip unzip, string key, FileInfos list)
    {
        var added = false;
        foreach (var name in unzip.Completed)
            if (!list.fileNames.Contains(name))
            {
                list.fileNames.Add(name);
                added = true;
            }
        if (added) StoreList(key, list);
        return added;
    }

    /// <summary>
    /// Extracts one back-update archive unless the list under key names it: verified into the back update's staging
    /// folder, then moved into place and recorded. False when it failed its checks.
    /// </summary>
    private async Task<bool> ExtractBackArchive(string key, string path, IReadOnlyDictionary<string, SavedFileInfo> expected)
    {
        var list = ReadList(key);
        var name = UpdateArchives.NameOfPath(path);
        if (!File.Exists(path) || list.fileNames.Contains(name)) return true;
        var stage = BackStage(InstallVersion);
        DeleteFolder(stage + name);
        var unzip = _unzipBackUpdateRes = new Unzip { Expected = expected, Durable = true };
        unzip.ThreadingUnzip(new List<ExtractionJob> { new(path.Replace('\\', '/'), stage + name + "/", ResTarget) }, new FileInfos(), 1);
        await Frames.Until(() => unzip.IsSettled);
        if (!unzip.IsDone)
        {
            foreach (var error in unzip.Errors) EngineLog.Error("back-update archive refused: {0}", error);
            DeleteFolder(stage + name);
            return false;
        }
        await MoveIntoPlace(stage, new[] { name });
        Debuger.LogFormat("后台解压{0}完成", path, LogLevel.None);
        list.fileNames.Add(name);
        StoreList(key, list);
        return true;
    }
}
