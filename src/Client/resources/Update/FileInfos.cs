using System.Text.Json.Serialization;

namespace Client.Library;

/// <summary>A list of archive file names, stored as JSON in the update bookkeeping.</summary>
public class FileInfos
{
    [JsonPropertyName("fileNames")]
    public List<string> fileNames { get; set; } = new();
}
