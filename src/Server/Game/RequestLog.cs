using System.Text.Json;
using System.Text.Json.Serialization;

namespace StandIn.Server.Game;

/// <summary>One request as the server saw it.</summary>
public sealed class RequestLogEntry
{
    [JsonPropertyName("time")] public DateTimeOffset Time { get; init; }
    /// <summary>The channel address: the path the request was posted to.</summary>
    [JsonPropertyName("address")] public string Address { get; init; } = "";
    /// <summary>The request name from the "URL" header.</summary>
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    /// <summary>Every header as received, name and value.</summary>
    [JsonPropertyName("headers")] public List<string[]> Headers { get; init; } = new();
    [JsonPropertyName("bodyLength")] public int BodyLength { get; init; }
    /// <summary>The body as sent when it was the plain empty request, else null.</summary>
    [JsonPropertyName("plainHex")] public string? PlainHex { get; init; }
    /// <summary>The deciphered body (status byte and request record) as hex; null when it did not decipher.</summary>
    [JsonPropertyName("requestHex")] public string? RequestHex { get; init; }
    /// <summary>The request record's fields in wire order.</summary>
    [JsonPropertyName("fields")] public List<ProtoField>? Fields { get; init; }
    /// <summary>What the server did: "ok", "error CODE", or the fault played.</summary>
    [JsonPropertyName("outcome")] public string Outcome { get; set; } = "";

    /// <summary>Body bytes sent, for file downloads (update archives); absent for game requests.</summary>
    [JsonPropertyName("bytesSent")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? BytesSent { get; init; }

    /// <summary>The value of the first header of this name (case-insensitive), or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h[0], name, StringComparison.OrdinalIgnoreCase))?[1];
}

/// <summary>The server's request log: kept in memory and, when a path is given, appended to a JSON-lines file.</summary>
public sealed class RequestLog
{
    private readonly List<RequestLogEntry> _entries = new();
    private readonly string? _path;

    public RequestLog(string? path)
    {
        _path = path;
        if (path is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
    }

    public string? FilePath => _path;

    /// <summary>Raised after an entry is added (on a server thread).</summary>
    public event Action<RequestLogEntry>? Added;

    public IReadOnlyList<RequestLogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    /// <summary>The entries of one request name, in arrival order.</summary>
    public IReadOnlyList<RequestLogEntry> Named(string name) => Entries.Where(e => e.Name == name).ToArray();

    public void Clear() { lock (_entries) _entries.Clear(); }

    /// <summary>
    /// Appends an entry to the file only, for a peer that keeps its own record in memory (the archive server), so the
    /// game requests in memory stay as they were.
    /// </summary>
    public void Write(RequestLogEntry entry)
    {
        if (_path is null) return;
        lock (_entries) AppendToFile(entry);
    }

    internal void Add(RequestLogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
            if (_path is not null) AppendToFile(entry);
        }
        Added?.Invoke(entry);
    }

    /// <summary>One line of JSON per entry; the caller holds the lock.</summary>
    private void AppendToFile(RequestLogEntry entry) =>
        File.AppendAllText(_path!, JsonSerializer.Serialize(entry, RequestLogJson.Default.RequestLogEntry) + "\n");

    /// <summary>Reads a log file written by the server.</summary>
    public static List<RequestLogEntry> ReadFile(string path) =>
        File.ReadLines(path).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize(l, RequestLogJson.Default.RequestLogEntry)!).ToList();
}

/// <summary>The request log's JSON, generated at build time: the first request is not slowed by building it by reflection.</summary>
[JsonSerializable(typeof(RequestLogEntry))]
internal sealed partial class RequestLogJson : JsonSerializerContext;
