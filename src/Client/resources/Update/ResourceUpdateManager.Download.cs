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
        var stage = UpdateStage(v);
        var order = urls.Select(u => UpdateArchives.ArchiveName(u.url)).ToList();
        long bytes = urls.Sum(u => u.size);
        EngineLog.Info("hot update {0}: {1} archive(s), {2} bytes: {3}", v, urls.Count, bytes, string.Join(", ", order));
        if (!File.Exists(stage + MovingMarker))
        {
            var left = new List<UrlInfo>(urls);
            if (IsActive) Prune(updatedKey, left, folder);
            AtomicFile.RemoveStale(folder);
            var names = DropDownloaded(updatedKey, folder, left);
            if (!await DownloadLoop("hot update " + v, updatedKey, names, left, folder, showProgress: true, extractEach: null)) return false;
            await Checkpoint("downloaded");

            if (!IsActive)
            {
                EngineLog.Warning("update run {0}: the manager is gone, extraction skipped", v);
                return false;
            }
            _unzipUpdateRes = new Unzip();
            var failed = await ExtractRun(_unzipUpdateRes, unzipKey, folder, stage, ExpectedFiles(savedFiles));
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
            await Checkpoint("extracted");
            Directory.CreateDirectory(stage);
            File.WriteAllText(stage + MovingMarker, v);
        }
        // Every archive verified: its files move into place, in the answer's order (a later archive's copy of a path wins).
        await MoveIntoPlace(stage, order);
        if (!saveFileInfos(savedFiles)) return false;
        if (v.Length > 0) prefHelper.saveString(ResourceSettings.versionKey, v);
        await Checkpoint("version-stored");
        DeleteFolder(folder);
        prefHelper.DeleteKey(updatedKey);
        prefHelper.DeleteKey(unzipKey);
        ForgetOtherRuns(v);
        EngineLog.Info("hot update {0} installed: {1} archive(s), {2} bytes", v, urls.Count, bytes);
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

    /// <summary>Failed attempts of one archive in a row after which the user is asked (or a background run gives up).</summary>
    internal const int FailuresBeforeAsking = 5;

    /// <summary>
    /// Downloads the archives one at a time into the folder, retrying each after a second of game time until it arrives
    /// as a readable archive; records each name under key. With <paramref name="extractEach"/>, extracts each archive
    /// after its download. After <see cref="FailuresBeforeAsking"/> failures of one archive in a row, a run with progress
    /// shows the network warning and retries when its button is pressed; a background run gives up. False when a
    /// step failed.
    /// </summary>
    private async Task<bool> DownloadLoop(string run, string key, FileInfos names, List<UrlInfo> urls, string folder, bool showProgress,
        Func<string, Task<bool>>? extractEach)
    {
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
            var failures = 0;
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
                if (++failures >= FailuresBeforeAsking)
                {
                    failures = 0;
                    if (!showProgress)
                    {
                        EngineLog.Error("{0}: {1} failed {2} times in a row; given up until the next start", run, u.url, FailuresBeforeAsking);
                        return false;
                    }
                    await AskToRetry(hint, u.url);
                }
                else await Frames.Delay(RetryDelayMs);
                EngineLog.Error("重新开始下载 {0}", u.url);
            }
            done += u.size;
            backDownSize -= u.size;
            var path = Path.Combine(folder, name);
            AtomicFile.WriteAllBytes(path, body);
            EngineLog.Info("{0}: {1} arrived, {2} bytes", run, name, body.LongLength);
            if (extractEach is not null)
            {
                await Frames.Next();
                if (!await extractEach(path)) return false;
            }
            if (!names.fileNames.Contains(name)) names.fileNames.Add(name);
            StoreList(key, names);
            GC.Collect();
        }
        if (showProgress) BroadcastDownload(total, total, hint);
        return true;
    }

    /// <summary>Shows the network warning for an archive that keeps failing and waits for its retry button.</summary>
    private static async Task AskToRetry(LanHintItem? hint, string url)
    {
        EngineLog.Error("{0} failed {1} times in a row; asking to retry", url, FailuresBeforeAsking);
        var warn = SysDelegate.showWarning;
        if (warn is null)
        {
            await Frames.Delay(RetryDelayMs);
            return;
        }
        var pressed = false;
        warn(hint?.netError ?? "", hint?.netErrorDesp ?? "", hint?.retry ?? "", () => pressed = true);
        await Frames.Until(() => pressed);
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
