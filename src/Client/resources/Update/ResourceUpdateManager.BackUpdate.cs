using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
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
        if (_backUpdating)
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
        var key = ResourceSettings.backUpdateKey(i);
        var unzipKey = ResourceSettings.unzipBackUpdateKey(i);
        var folder = ResourceSettings.BackUpdatePath;
        var left = new List<UrlInfo>(urls);
        var names = DropDownloaded(key, folder, left);
        _backUpdating = true;
        try
        {
            // Archives downloaded by an interrupted run may not have been extracted yet.
            foreach (var u in urls.Except(left))
                if (!await ExtractBackArchive(unzipKey, Path.Combine(folder, UpdateArchives.ArchiveName(u.url)).Replace('\\', '/')))
                {
                    ForgetArchives(key, new[] { Path.Combine(folder, UpdateArchives.ArchiveName(u.url)) });
                    return;
                }
            if (left.Count > 0 && !await DownloadLoop(key, names, left, folder, showProgress: false, extractEach: true))
            {
                if (_unzipBackUpdateRes is { } failed) ForgetArchives(key, failed.FailedArchives);
                return;
            }
            if (IsActive)
            {
                DeleteFolder(folder);
                prefHelper.saveBool(ResourceSettings.hasBackUpdated(i), true);
                prefHelper.DeleteKey(key);
                if (!saveFileInfos(savedFiles)) EngineLog.Error("back update: the file list was not written");
                EngineLog.Info("back update of {0} done in {1:F1} s", i, Time.RealtimeSinceStartup - started);
            }
        }
        finally
        {
            _backUpdating = false;
        }
        await Frames.Next();
        await Frames.Next();
    }
}
