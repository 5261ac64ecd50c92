using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    /// <summary>
    /// The back update running in this process. It belongs to no manager object: start-up destroys the manager that
    /// started it, and it still finishes its bookkeeping.
    /// </summary>
    private static bool s_backUpdating;

    /// <summary>
    /// Downloads the background archives one by one while the game runs, extracting each after its download; once all
    /// are in, marks the back update of the installed version done and merges the saved file entries.
    /// </summary>
    public void downloadBackUpdateResource(List<UrlInfo> urls, List<SavedFileInfo> backUpdateFiles) =>
        RunLogged(() => BackUpdate(urls, backUpdateFiles), "back update");

    private async Task BackUpdate(List<UrlInfo> urls, List<SavedFileInfo> savedFiles)
    {
        var i = InstallVersion;
        if (!SDKHelper.instance.allowBackUpdate || prefHelper.checkBool(ResourceSettings.hasBackUpdated(i))) return;
        if (s_backUpdating)
        {
            EngineLog.Warning("a back update is already running");
            return;
        }
        if (!UpdateArchives.CheckNames(urls, out var bad))
        {
            EngineLog.Error("back update refused: {0}", bad);
            return;
        }
        var started = Time.RealtimeSinceStartup;
        var prefs = prefHelper;
        var key = ResourceSettings.backUpdateKey(i);
        var unzipKey = ResourceSettings.unzipBackUpdateKey(i);
        var folder = ResourceSettings.BackUpdatePath;
        var expected = ExpectedFiles(savedFiles);
        var left = new List<UrlInfo>(urls);
        AtomicFile.RemoveStale(folder);
        var names = DropDownloaded(key, folder, left);
        EngineLog.Info("back update {0}: {1} archive(s) of {2} to fetch, {3} bytes: {4}", i, left.Count, urls.Count,
            left.Sum(u => u.size), string.Join(", ", left.Select(u => UpdateArchives.ArchiveName(u.url))));
        s_backUpdating = true;
        try
        {
            async Task<bool> Extract(string path)
            {
                if (await ExtractBackArchive(unzipKey, path.Replace('\\', '/'), expected)) return true;
                ForgetArchives(key, new[] { path });
                return false;
            }
            // Archives downloaded by an interrupted run may not have been extracted yet.
            foreach (var u in urls.Except(left))
                if (!await Extract(Path.Combine(folder, UpdateArchives.ArchiveName(u.url)))) return;
            if (left.Count > 0 && !await DownloadLoop("back update " + i, key, names, left, folder, showProgress: false, Extract)) return;
            DeleteFolder(folder);
            DeleteFolder(BackStage(i));
            prefs.saveBool(ResourceSettings.hasBackUpdated(i), true);
            prefs.DeleteKey(key);
            if (!saveFileInfos(savedFiles)) EngineLog.Error("back update: the file list was not written");
            EngineLog.Info("back update of {0} done in {1:F1} s", i, Time.RealtimeSinceStartup - started);
        }
        finally
        {
            s_backUpdating = false;
        }
        await Frames.Next();
        await Frames.Next();
    }
}
