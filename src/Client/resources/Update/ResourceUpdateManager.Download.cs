using System.IO.Compression;
using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    private const int RetryDelayMs = 1000;

    /// <summary>
    /// Runs the update of the last answer: downloads and extracts its archives, merges the file list, stores the version.
    /// Reports true when all of it was done; false when the manager is not active or a step failed.
    /// </summary>
    public void download(ActionBoolDelegate? onFinished)
    {
        if (!IsActive)
        {
            onFinished?.Invoke(false);
            return;
        }
        RunLogged(async () =>
        {
            var resp = checkResourceResp ?? new CheckResourceResp();
            var ok = false;
            try { ok = await UpdateRun(resp.version, resp.updateFiles, resp.updateSavedFiles); }
            catch (Exception e) { EngineLog.Exception(e, "update run"); }
            onFinished?.Invoke(ok);
            if (ok && (resp.status & CheckResourceStatus.backUpdate) != 0 && resp.backUpdateFiles.Count > 0 && IsActive)
                downloadBackUpdateResource(resp.backUpdateFiles, resp.backUpdateSavedFiles);
        }, "download");
    }

    /// <summary>One update run for answer version v; true when every archive was extracted and the version stored.</summary>
    private async Task<bool> UpdateRun(string? version, List<UrlInfo> urls, List<SavedFileInfo> savedFiles)
    {
        var v = version ?? "";
        if (!IsUsableServerVersion(v))
        {
            EngineLog.Error("update run refused: server resource version '{0}' does not parse", v);
            return false;
        }
        if (!UpdateArchives.CheckNames(urls, out var bad))
        {
            EngineLog.Error("update run refused: {0}", bad);
            return false;
        }
        var folder = ResourceSettings.DownloadPath;
        var updatedKey = ResourceSettings.updatedKey(v);
        var unzipKey = ResourceSettings.unzipUpdateKey(v);
        var left = new List<UrlInfo>(urls);
        if (IsActive) Prune(updatedKey, left, folder);
        var names = DropDownloaded(updatedKey, folder, left);
        if (!await DownloadLoop(updatedKey, names, left, folder, showProgress: true, extractEach: false)) return false;

        if (!IsActive)
        {
            EngineLog.Warning("update run {0}: the manager is gone, extraction skipped", v);
            return false;
        }
        _unzipUpdateRes = new Unzip();
        var failed = await ExtractRun(_unzipUpdateRes, unzipKey, folder);
        if (failed is null)
        {
            EngineLog.Warning("update run {0}: the manager is gone, extraction not finished", v);
            return false;
        }
        if (failed.Count > 0)
        {
            ForgetArchives(updatedKey, failed);
            return false;
        }
        if (!saveFileInfos(savedFiles)) return false;
        if (v.Length > 0) prefHelper.saveString(ResourceSettings.versionKey, v);
        DeleteFolder(folder);
        prefHelper.DeleteKey(updatedKey);
        prefHelper.DeleteKey(unzipKey);
        return true;
    }

    /// <summary>Drops stored names and archive files in the folder that no address of the answer gives.</summary>
    private void Prune(string key, List<UrlInfo> urls, string folder)
    {
        var wanted = new HashSet<string>(urls.Select(u => UpdateArchives.ArchiveName(u.url)), StringComparer.Ordinal);
        if (prefHelper.checkString(key).Length > 0)
        {
            var list = ReadList(key);
            list.fileNames.RemoveAll(n => !wanted.Contains(n));
            StoreList(key, list);
        }
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (UpdateArchives.IsZip(name) && !wanted.Contains(name)) File.Delete(file);
        }
    }

    /// <summary>Removes from <paramref name="urls"/> every archive already downloaded (file present and name listed); returns the list.</summary>
    private FileInfos DropDownloaded(string key, string folder, List<UrlInfo> urls)
    {
        var list = ReadList(key);
        for (int i = urls.Count - 1; i >= 0; i--)
        {
            var name = UpdateArchives.ArchiveName(urls[i].url);
            if (list.fileNames.Contains(name) && File.Exists(Path.Combine(folder, name))) urls.RemoveAt(i);
        }
        return list;
    }

    /// <summary>Deletes failed archives and their names, so the next run fetches them again.</summary>
    private void ForgetArchives(string key, IReadOnlyList<string> archives)
    {
        var list = ReadList(key);
        foreach (var path in archives)
        {
            list.fileNames.Remove(UpdateArchives.NameOfPath(path));
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error("deleting {0} failed: {1}", path, e.Message); }
        }
        StoreList(key, list);
    }

    /// <summary>
    /// Downloads the archives one at a time into the folder, retrying each after a second of game time until it arrives
    /// as a readable archive; records each name under key. With extractEach, extracts each archive after its download.
    /// </summary>
    private async Task<bool> DownloadLoop(string key, FileInfos names, List<UrlInfo> urls, string folder, bool showProgress, bool extractEach)
    {
        var installVersion = InstallVersion;
        var hint = Hint;
        long done = 0;
        long total = 0;
        foreach (var u in urls) total += u.size;
        backDownSize = total;
        Directory.CreateDirectory(folder);
        foreach (var u in urls)
        {
            await Frames.Until(() => _canDown);
            var name = UpdateArchives.ArchiveName(u.url);
            byte[] body;
            while (true)
            {
                var request = WebRequest.Get(u.url).Send();
                while (!request.IsDone)
                {
                    if (showProgress) BroadcastDownload(done + (long)(int)(request.DownloadProgress * (float)u.size), total, hint);
                    await Frames.Next();
                }
                var error = DownloadError(request);
                if (error is null)
                {
                    body = request.Bytes!;
                    request.Dispose();
                    break;
                }
                Debuger.LogFormat("下载出错,{0}", error);
                request.Dispose();
                await Frames.Delay(RetryDelayMs);
                EngineLog.Error("重新开始下载 {0}", u.url);
            }
            done += u.size;
            backDownSize -= u.size;
            var path = Path.Combine(folder, name);
            AtomicFile.WriteAllBytes(path, body);
            if (extractEach)
            {
                await Frames.Next();
                if (!await ExtractBackArchive(ResourceSettings.unzipBackUpdateKey(installVersion), path)) return false;
            }
            if (!names.fileNames.Contains(name)) names.fileNames.Add(name);
            StoreList(key, names);
            GC.Collect();
        }
        if (showProgress) BroadcastDownload(total, total, hint);
        return true;
    }

    private static void BroadcastDownload(long done, long total, LanHintItem? hint) =>
        MsgCenter.Broadcast(SysMsgDef.Notify_ShowDown, new object?[] { done, total, hint });

    /// <summary>Why a finished archive request does not count as arrived; null when it does.</summary>
    private static string? DownloadError(WebRequest request)
    {
        if (request.Error is not null) return request.Error;
        if (request.ResponseCode is not (200 or 206)) return "HTTP " + request.ResponseCode;
        if (request.Bytes is not { } bytes) return "no body";
        return IsReadableZip(bytes) ? null : $"{request.Url} is not a readable zip archive";
    }

    /// <summary>Whether the bytes hold a zip archive whose directory reads.</summary>
    internal static bool IsReadableZip(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            _ = zip.Entries.Count;
            return true;
        }
        catch (InvalidDataException) { return false; }
    }
}
