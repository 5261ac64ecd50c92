namespace Client.Library;

/// <summary>The byte carrier between scripts and requests: a request body or an answer.</summary>
public class LuaHttpParam
{
    public byte[]? bytes { get; set; }

    public static LuaHttpParam CreateHttpParam() => new();

    public static LuaHttpParam CreateHttpParam(byte[]? bytes) => new() { bytes = bytes };
}
