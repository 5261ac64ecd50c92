using System.Text.Json.Serialization;
using StandIn.Server.Faults;

namespace StandIn.Server.Game;

/// <summary>A fault the server plays for requests of one name.</summary>
public sealed class RequestFault : ICountedFault
{
    /// <summary>Answer exactly these bytes (hex, may be empty) instead of the protocol's answer.</summary>
    [JsonPropertyName("answerHex")] public string? AnswerHex { get; set; }

    /// <summary>Answer with this error record.</summary>
    [JsonPropertyName("exception")] public ExceptionFault? Exception { get; set; }

    /// <summary>Wait this long before answering.</summary>
    [JsonPropertyName("delayMs")] public int DelayMs { get; set; }

    /// <summary>Wait until <see cref="FaultSwitches.ReleaseHeld"/> (or the server stops) before answering.</summary>
    [JsonPropertyName("hold")] public bool Hold { get; set; }

    /// <summary>Drop the connection without an answer.</summary>
    [JsonPropertyName("drop")] public bool Drop { get; set; }

    /// <summary>"firstConnect": echo a nonce that differs from the one sent.</summary>
    [JsonPropertyName("wrongNonce")] public bool WrongNonce { get; set; }

    /// <summary>"getRSAKey": answer with a private key that does not parse.</summary>
    [JsonPropertyName("badKey")] public bool BadKey { get; set; }

    /// <summary>Answer with this HTTP status (and no body) when not 0.</summary>
    [JsonPropertyName("httpStatus")] public int HttpStatus { get; set; }

    /// <summary>How many requests the fault applies to; null for every one.</summary>
    [JsonPropertyName("times")] public int? Times { get; set; }

    public static RequestFault Answer(params byte[] bytes) => new() { AnswerHex = Convert.ToHexString(bytes) };

    public static RequestFault Error(int code, int action = 0, string? desp = null) =>
        new() { Exception = new ExceptionFault { Code = code, Action = action, Desp = desp } };

    public RequestFault Once() { Times = 1; return this; }
}

/// <summary>An error record the server answers with.</summary>
public sealed class ExceptionFault
{
    [JsonPropertyName("code")] public int Code { get; set; }
    [JsonPropertyName("action")] public int Action { get; set; }
    [JsonPropertyName("desp")] public string? Desp { get; set; }
}
