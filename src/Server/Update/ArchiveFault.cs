using System.Text.Json.Serialization;
using StandIn.Server.Faults;

namespace StandIn.Server.Update;

/// <summary>A fault the archive server plays for one path.</summary>
public sealed class ArchiveFault : ICountedFault
{
    /// <summary>Answer with this HTTP status (404, 500...) and no body.</summary>
    [JsonPropertyName("httpStatus")] public int HttpStatus { get; set; }

    /// <summary>Drop the connection before answering.</summary>
    [JsonPropertyName("drop")] public bool Drop { get; set; }

    /// <summary>Wait this long before the answer.</summary>
    [JsonPropertyName("delayMs")] public int DelayMs { get; set; }

    /// <summary>Send the body in chunks of this many bytes with <see cref="ChunkDelayMs"/> between them (0: all at once).</summary>
    [JsonPropertyName("chunkBytes")] public int ChunkBytes { get; set; }

    [JsonPropertyName("chunkDelayMs")] public int ChunkDelayMs { get; set; }

    /// <summary>After this many body bytes, hold until released or the server stops (-1: no hold).</summary>
    [JsonPropertyName("holdAfterBytes")] public long HoldAfterBytes { get; set; } = -1;

    /// <summary>Announce the full length but send only this many bytes, then drop the connection (-1: no truncation).</summary>
    [JsonPropertyName("truncateAt")] public long TruncateAt { get; set; } = -1;

    /// <summary>Answer 200 with the file's length of bytes that are not an archive.</summary>
    [JsonPropertyName("garbage")] public bool Garbage { get; set; }

    /// <summary>How many requests the fault applies to; null for every one.</summary>
    [JsonPropertyName("times")] public int? Times { get; set; }

    public static ArchiveFault Status(int code, int times) => new() { HttpStatus = code, Times = times };
}
