using System.Text.Json;
using System.Text.Json.Serialization;
using Client.Library;

namespace StandIn.Server.Update;

/// <summary>
/// What the stand-in answers to "CheckResource": the status, the server's version, the archive lists (archives named
/// in the archive folder, their sizes read from the files), the bundle address, the saved-file lists, and faults per path.
/// </summary>
public sealed class UpdateScenario
{
    [JsonPropertyName("status")] public int Status { get; set; }
    [JsonPropertyName("version")] public string Version { get; set; } = "";
    [JsonPropertyName("storeUrl")] public string StoreUrl { get; set; } = "";
    [JsonPropertyName("noHintSize")] public long NoHintSize { get; set; }

    /// <summary>Base address of single bundles; a relative one is resolved against the server's address.</summary>
    [JsonPropertyName("bundleUrl")] public string BundleUrl { get; set; } = "";

    /// <summary>Folder of the archives, relative to the scenario file (or absolute).</summary>
    [JsonPropertyName("archiveFolder")] public string ArchiveFolder { get; set; } = "archives";

    [JsonPropertyName("updateFiles")] public List<ScenarioArchive> UpdateFiles { get; set; } = new();
    [JsonPropertyName("backUpdateFiles")] public List<ScenarioArchive> BackUpdateFiles { get; set; } = new();
    [JsonPropertyName("updateSavedFiles")] public List<ScenarioSavedFile> UpdateSavedFiles { get; set; } = new();
    [JsonPropertyName("backUpdateSavedFiles")] public List<ScenarioSavedFile> BackUpdateSavedFiles { get; set; } = new();

    /// <summary>Faults by archive path below the archive prefix (for example "update_1.zip").</summary>
    [JsonPropertyName("faults")] public Dictionary<string, ArchiveFault> Faults { get; set; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>Reads a scenario; a relative archive folder becomes relative to the file's folder.</summary>
    public static UpdateScenario Load(string path)
    {
        var scenario = JsonSerializer.Deserialize(File.ReadAllBytes(path), UpdateScenarioJson.Default.UpdateScenario)
            ?? throw new InvalidDataException($"{path} holds no update scenario");
        if (!Path.IsPathRooted(scenario.ArchiveFolder))
            scenario.ArchiveFolder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, scenario.ArchiveFolder));
        return scenario;
    }

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, s_json));

    /// <summary>The answer record, archive addresses under <paramref name="archiveBaseUrl"/>.</summary>
    public CheckResourceResp BuildAnswer(string archiveBaseUrl, string serverBaseUrl)
    {
        var resp = new CheckResourceResp
        {
            status = Status,
            version = Version,
            storeUrl = StoreUrl,
            noHintSize = NoHintSize,
            bundleUrl = Resolve(BundleUrl, serverBaseUrl),
        };
        resp.updateFiles.AddRange(UpdateFiles.Select(a => a.ToUrlInfo(archiveBaseUrl, ArchiveFolder)));
        resp.backUpdateFiles.AddRange(BackUpdateFiles.Select(a => a.ToUrlInfo(archiveBaseUrl, ArchiveFolder)));
        resp.updateSavedFiles.AddRange(UpdateSavedFiles.Select(f => f.ToRecord()));
        resp.backUpdateSavedFiles.AddRange(BackUpdateSavedFiles.Select(f => f.ToRecord()));
        return resp;
    }

    private static string Resolve(string address, string baseUrl) =>
        address.Length == 0 || address.Contains("://", StringComparison.Ordinal) ? address : baseUrl.TrimEnd('/') + "/" + address.TrimStart('/');
}

/// <summary>One archive of an answer list: a file of the archive folder, or an explicit address.</summary>
public sealed class ScenarioArchive
{
    /// <summary>The file in the archive folder; also the path it is served under.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>An explicit address instead of the served one (relative ones are put under the archive base).</summary>
    [JsonPropertyName("url")] public string? Url { get; set; }

    /// <summary>A size to announce instead of the file's true size.</summary>
    [JsonPropertyName("size")] public long? Size { get; set; }

    public UrlInfo ToUrlInfo(string archiveBaseUrl, string folder)
    {
        var baseUrl = archiveBaseUrl.TrimEnd('/') + "/";
        var url = Url is null ? baseUrl + Name : Url.Contains("://", StringComparison.Ordinal) ? Url : baseUrl + Url.TrimStart('/');
        var file = Path.Combine(folder, Name);
        var size = Size ?? (File.Exists(file) ? new FileInfo(file).Length : 0);
        return new UrlInfo { url = url, size = size };
    }
}

/// <summary>One saved-file entry of an answer.</summary>
public sealed class ScenarioSavedFile
{
    [JsonPropertyName("filePath")] public string FilePath { get; set; } = "";
    [JsonPropertyName("md5")] public string Md5 { get; set; } = "";
    [JsonPropertyName("size")] public long Size { get; set; }

    public SavedFileInfo ToRecord() => new() { filePath = FilePath, md5 = Md5, size = Size };
}

/// <summary>The scenario file's reader, generated at build time: the embedded stand-ins start without building it by reflection.</summary>
[JsonSerializable(typeof(UpdateScenario))]
internal sealed partial class UpdateScenarioJson : JsonSerializerContext;
