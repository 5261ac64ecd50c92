namespace Client.Library;

/// <summary>The byte carrier between scripts and requests: a request body or an answer.</summary>
public class LuaHttpParam
{
    /// <summary>The bytes (a Lua string): a protobuf record from `pb.encode`, or the answer to `pb.decode`.</summary>
    public byte[]? bytes { get; set; }

    /// <summary>A carrier with no bytes (not posted: the request ends as a failure).</summary>
    public static LuaHttpParam CreateHttpParam() => new();

    /// <summary>A carrier holding the bytes; an empty string posts an empty request.</summary>
    public static LuaHttpParam CreateHttpParam(byte[]? bytes) => new() { bytes = bytes };
}
