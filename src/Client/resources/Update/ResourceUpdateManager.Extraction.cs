using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    /// <summary>
    /// Extracts every archive in the folder that the list under key does not name, recording each extracted archive under
    /// key as it completes. Gives the archives that failed (empty when all were extracted), or null when the manager
    /// stopped being active first.
    /// </summary>
    private async Task<IReadOnlyList<string>?> ExtractRun(Unzip unzip, string key, string folder)
    {
        var list = ReadList(key);
        var toUnzip = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Select(p => p.Replace('\\', '/'))
                .Where(p => UpdateArchives.IsZip(UpdateArchives.NameOfPath(p)) && !list.fileNames.Contains(UpdateArchives.NameOfPath(p)))
                .OrderBy(p => p, StringComparer.Ordinal).ToList()
            : new List<string>();
        if (toUnzip.Count == 0) return Array.Empty<string>();

        var hint = Hint;
        unzip.ThreadingUnzip(toUnzip, ResourceSettings.ResUnzipPath, new FileInfos(), toUnzip.Count > 3 ? startUnzipThreadNum : 1);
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

    /// <summary>Extracts one back-update archive unless the list under key names it; false when it failed.</summary>
    private async Task<bool> ExtractBackArchive(string key, string path)
    {
        var list = ReadList(key);
        var name = UpdateArchives.NameOfPath(path);
        if (!File.Exists(path) || list.fileNames.Contains(name)) return true;
        var unzip = _unzipBackUpdateRes = new Unzip();
        unzip.ThreadingUnzip(new List<string> { path.Replace('\\', '/') }, ResourceSettings.ResUnzipPath, new FileInfos(), 1);
        await Frames.Until(() => unzip.IsDone || unzip.IsSettled || !IsActive);
        if (unzip.IsDone)
        {
            Debuger.LogFormat("后台解压{0}完成", path, LogLevel.None);
            list.fileNames.Add(name);
            StoreList(key, list);
            return true;
        }
        foreach (var error in unzip.Errors) EngineLog.Error("back-update archive refused: {0}", error);
        return !unzip.HasFailed;
    }
}
