namespace Client.Library;

/// <summary>The last request a channel sent with retry on, kept so it can be re-sent.</summary>
public class LastRec
{
    /// <summary>The request name.</summary>
    public string url = "";
    /// <summary>The protobuf body before enveloping.</summary>
    public byte[]? req;
    /// <summary>The completion callback: true on failure, and the answer.</summary>
    public Action<bool, byte[]?>? onResponse;
    public bool showloading;
    public bool needRetry;
    public bool guiding;
    public int guideId;
}
