using Engine;

namespace Client.Library;

/// <summary>The default post routine: an engine web request POST with a raw body and the headers in their order.</summary>
public class WWWAdapter : AbstractWWWAdapter
{
    /// <summary>The error text of every failed request, whatever the failure was.</summary>
    public const string TransportError = "800";

    private readonly WebRequest _request;

    public WWWAdapter(string url, byte[] bytes, Dictionary<string, string> headers)
    {
        _request = WebRequest.Post(url, bytes ?? Array.Empty<byte>());
        if (headers is not null)
            foreach (var (name, value) in headers) _request.SetRequestHeader(name, value);
        _request.Send();
        if (_request.IsDone && _request.Error is { } refused) EngineLog.Error("{0}: {1}", url, refused);
    }

    /// <summary>Posts <paramref name="bytes"/> to <paramref name="url"/>; start-up puts this into <see cref="SysDelegate.wwwPost"/>.</summary>
    public static AbstractWWWAdapter WWWPost(string url, byte[] bytes, Dictionary<string, string> headers) =>
        new WWWAdapter(url, bytes, headers);

    public override void Dispose() => _request.Dispose();

    public override bool isDone => _request.IsDone;

    public override float progress => _request.DownloadProgress;

    public override byte[]? bytes => _request.Bytes;

    public override string? error => string.IsNullOrEmpty(_request.Error) ? null : TransportError;

    public override string? cause => string.IsNullOrEmpty(_request.Error) ? null : _request.Error;
}
