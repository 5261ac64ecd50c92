using System.Globalization;
using System.Text;
using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    public const string fileInfosName = "fileInfos.txt";

    /// <summary>The entries of path/"fileInfos.txt"; empty when the file is missing or unreadable.</summary>
    public List<SavedFileInfo> readFileInfos(string path)
    {
        var infos = new List<SavedFileInfo>();
        var file = Path.Combine(path, fileInfosName);
        try
        {
            if (File.Exists(file)) SplitFileInfo(File.ReadAllText(file, Encoding.UTF8), infos);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("{0} is unreadable: {1}", file, e.Message);
        }
        return infos;
    }

    /// <summary>Parses "path,md5,size" lines ended by "\r\n"; parsing stops at the first malformed line.</summary>
    public void SplitFileInfo(string allText, List<SavedFileInfo> infos) => ParseFileInfos(allText, infos);

    internal static void ParseFileInfos(string allText, List<SavedFileInfo> infos)
    {
        foreach (var line in allText.Split("\r\n"))
        {
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length < 3 || !long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size)) return;
            infos.Add(new SavedFileInfo { filePath = fields[0], md5 = fields[1], size = size });
        }
    }

    /// <summary>Drops entries whose file under path is gone (or whose path leaves it) and refreshes the sizes of the rest.</summary>
    public void adjustFileInfos(string path, List<SavedFileInfo> infos)
    {
        for (int i = infos.Count - 1; i >= 0; i--)
        {
            var info = infos[i];
            if (!SavedFileInfo.IsStorable(info, out var why))
            {
                EngineLog.Warning("file list entry '{0}' dropped: {1}", info.filePath, why);
                infos.RemoveAt(i);
                continue;
            }
            var file = Path.Combine(path, info.filePath);
            if (File.Exists(file)) info.size = new FileInfo(file).Length;
            else infos.RemoveAt(i);
        }
    }

    /// <summary>The list sent with the update check: the persistent entries still on disk, then packaged entries for other paths.</summary>
    public void CheckFileInfos(Action<List<SavedFileInfo>>? onFinished) => RunLogged(async () =>
    {
        var infos = await CheckFileInfosAsync();
        onFinished?.Invoke(infos);
    }, "CheckFileInfos");

    internal async Task<List<SavedFileInfo>> CheckFileInfosAsync()
    {
        var infos = readFileInfos(ResourceSettings.ResRoot);
        adjustFileInfos(ResourceSettings.ResRoot, infos);
        var index = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in infos) index.Add(info.filePath);
        foreach (var packaged in await ReadLocalFileInfosAsync())
            if (index.Add(packaged.filePath)) infos.Add(packaged);
        return infos;
    }

    /// <summary>Reads the packaged "fileInfos.txt" through a web request and calls <paramref name="onFinished"/> with it.</summary>
    public void ReadLocalFileInfos(Action<List<SavedFileInfo>>? onFinished) => RunLogged(async () =>
    {
        var infos = await ReadLocalFileInfosAsync();
        onFinished?.Invoke(infos);
    }, "ReadLocalFileInfos");

    private static async Task<List<SavedFileInfo>> ReadLocalFileInfosAsync()
    {
        var infos = new List<SavedFileInfo>();
        using var request = WebRequest.Get(ResourceSettings.LocalResPath + fileInfosName).Send();
        await Frames.Until(() => request.IsDone);
        if (request.Error is null && request.Bytes is { } bytes)
            ParseFileInfos(Encoding.UTF8.GetString(bytes), infos);
        else EngineLog.Warning("packaged {0} is unreadable: {1}", fileInfosName, request.Error);
        return infos;
    }

    /// <summary>
    /// Merges the entries of extracted files into the persistent list and writes it atomically. Entries that cannot stand
    /// in the list are refused; false when the list could not be written.
    /// </summary>
    public bool saveFileInfos(List<SavedFileInfo>? updatedFiles)
    {
        var infos = readFileInfos(ResourceSettings.ResRoot);
        var index = new Dictionary<string, SavedFileInfo>(StringComparer.Ordinal);
        foreach (var info in infos) index.TryAdd(info.filePath, info);
        foreach (var updated in updatedFiles ?? new List<SavedFileInfo>())
        {
            if (!SavedFileInfo.IsStorable(updated, out var why))
            {
                EngineLog.Error("file list entry '{0}' refused: {1}", updated.filePath, why);
                continue;
            }
            var file = Path.Combine(ResourceSettings.ResRoot, updated.filePath);
            if (!File.Exists(file)) continue;
            var size = new FileInfo(file).Length;
            if (index.TryGetValue(updated.filePath, out var known))
            {
                known.md5 = updated.md5;
                known.size = size;
            }
            else
            {
                var entry = new SavedFileInfo { filePath = updated.filePath, md5 = updated.md5, size = size };
                infos.Add(entry);
                index.Add(entry.filePath, entry);
            }
        }
        infos.RemoveAll(i => !SavedFileInfo.IsStorable(i, out _));
        if (infos.Count == 0) return true;

        var sb = new StringBuilder();
        foreach (var info in infos)
            sb.Append(info.filePath).Append(',').Append(info.md5).Append(',')
              .Append(info.size.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        var path = Path.Combine(ResourceSettings.ResRoot, fileInfosName);
        try
        {
            AtomicFile.WriteAllText(path, sb.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("writing {0} failed: {1}", path, e.Message);
            return false;
        }
    }

    private static async void RunLogged(Func<Task> work, string what)
    {
        try { await work(); }
        catch (Exception e) { EngineLog.Exception(e, what); }
    }
}
