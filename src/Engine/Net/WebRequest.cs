using System.Net.Http.Headers;

namespace Engine;

/// <summary>An HTTP GET or POST, or a read of a local file, that runs in the background and is polled per frame.</summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseProxy = false,
    }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cts = new();
    private volatile bool _done;
    private long _received;
    private long _expected = -1;
    private Task? _task;

    private WebRequest(string url, string method, byte[]? body)
    {
        Url = url;
        Method = method;
        Body = body;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    public static WebRequest Post(string url, byte[] body) => new(url, "POST", body ?? Array.Empty<byte>());

    public string Url { get; }
    public string Method { get; }
    public byte[]? Body { get; }

    /// <summary>Seconds before the request fails on its own; 0 for none.</summary>
    public int Timeout { get; set; }

    /// <summary>When set, the answer is streamed to this file instead of memory.</summary>
    public string? DownloadPath { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>Adds a request header; headers are sent in the order they were added.</summary>
    /// <remarks>A name that is not an HTTP token or a value with control characters (CR and LF among them) fails the
    /// request when it is sent, before anything goes out: such a header could smuggle in headers of its own. A value
    /// that is not ASCII fails the same way (the HTTP client would refuse it on the wire).</remarks>
    public void SetRequestHeader(string name, string value) => _headers.Add(new(name ?? "", value ?? ""));

    /// <summary>Why a header cannot be sent as given; null when it can.</summary>
    public static string? CheckHeader(string name, string value)
    {
        if (name.Length == 0) return "an empty header name";
        foreach (var c in name)
            if (c > 0x7E || c <= 0x20 || "\"(),/:;<=>?@[\\]{}".Contains(c)) return $"header name \"{Escape(name)}\" is not a token";
        foreach (var c in value)
        {
            if ((c < 0x20 && c != '\t') || c == 0x7F) return $"header \"{name}\" has a control character in its value \"{Escape(value)}\"";
            // The HTTP client sends ASCII only; say so here rather than fail on the wire.
            if (c > 0x7E) return $"header \"{name}\" has a character that is not ASCII in its value \"{Escape(value)}\"";
        }
        return null;
    }

    private static string Escape(string s) =>
        string.Concat(s.Select(c => c < 0x20 || c == 0x7F ? $"\\x{(int)c:x2}" : c > 0x7E ? $"\\u{(int)c:x4}" : c.ToString()));

    public bool IsDone => _done;
    public byte[]? Bytes { get; private set; }
    public string? Text => Bytes is null ? null : System.Text.Encoding.UTF8.GetString(Bytes);
    /// <summary>Why the request failed; null on success. A non-2xx status is a failure.</summary>
    public string? Error { get; private set; }
    public long ResponseCode { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();
    public long DownloadedBytes => Interlocked.Read(ref _received);
    public long ExpectedBytes => Interlocked.Read(ref _expected);
    public float DownloadProgress => _done ? 1f : _expected > 0 ? (float)DownloadedBytes / _expected : 0f;

    /// <summary>Starts the request; returns this request for chaining.</summary>
    public WebRequest Send()
    {
        if (_task is not null) return this;
        foreach (var (name, value) in _headers)
            if (CheckHeader(name, value) is { } refused)
            {
                Error = "Request not sent: " + refused;
                _done = true;
                _task = Task.CompletedTask;
                return this;
            }
        if (Timeout > 0) _cts.CancelAfter(TimeSpan.FromSeconds(Timeout));
        _task = Task.Run(RunAsync);
        return this;
    }

    /// <summary>A task that completes when the request is done; for code that awaits instead of polling.</summary>
    public Task WhenDone => _task ?? Send()._task!;

    public void Abort()
    {
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Abort();
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private async Task RunAsync()
    {
        try
        {
            if (IsHttp(Url)) await RunHttpAsync().ConfigureAwait(false);
            else await RunFileAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Error = Timeout > 0 ? "Request timeout" : "Request aborted";
        }
        catch (Exception e)
        {
            Error = e is HttpRequestException h && h.InnerException is not null ? $"{h.Message} ({h.InnerException.Message})" : e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    private async Task RunFileAsync()
    {
        var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
        if (Method != "GET") throw new InvalidOperationException("only GET reads a local file");
        if (!File.Exists(path)) { ResponseCode = 404; Error = $"Cannot open file {path}"; return; }
        var bytes = await File.ReadAllBytesAsync(path, _cts.Token).ConfigureAwait(false);
        Interlocked.Exchange(ref _expected, bytes.Length);
        Interlocked.Exchange(ref _received, bytes.Length);
        ResponseCode = 200;
        if (DownloadPath is not null) await File.WriteAllBytesAsync(DownloadPath, bytes, _cts.Token).ConfigureAwait(false);
        else Bytes = bytes;
    }

    private async Task RunHttpAsync()
    {
        using var req = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, Url);
        if (Body is not null) req.Content = new ByteArrayContent(Body);
        foreach (var (name, value) in _headers)
        {
            if (!req.Headers.TryAddWithoutValidation(name, value))
            {
                req.Content ??= new ByteArrayContent(Array.Empty<byte>());
                req.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        if (req.Content is not null && req.Content.Headers.ContentType is null && Body is not null)
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");

        using var resp = await s_client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, _cts.Token).ConfigureAwait(false);
        ResponseCode = (long)resp.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
        foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
        ResponseHeaders = headers;
        if (resp.Content.Headers.ContentLength is long len) Interlocked.Exchange(ref _expected, len);

        await using var stream = await resp.Content.ReadAsStreamAsync(_cts.Token).ConfigureAwait(false);
        Stream sink = DownloadPath is not null ? new FileStream(DownloadPath, FileMode.Create, FileAccess.Write) : new MemoryStream();
        try
        {
            var buf = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(buf, _cts.Token).ConfigureAwait(false)) > 0)
            {
                await sink.WriteAsync(buf.AsMemory(0, n), _cts.Token).ConfigureAwait(false);
                Interlocked.Add(ref _received, n);
            }
            if (_expected >= 0 && _received != _expected)
                throw new IOException($"answer truncated: {_received} of {_expected} bytes");
            if (sink is MemoryStream ms) Bytes = ms.ToArray();
        }
        finally
        {
            await sink.DisposeAsync().ConfigureAwait(false);
        }
        if (!resp.IsSuccessStatusCode) Error = $"HTTP/1.1 {(int)resp.StatusCode} {resp.ReasonPhrase}";
    }
}
