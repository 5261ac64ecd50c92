using Engine;

namespace Client.Library;

public partial class HttpAdapter
{
    /// <summary>Starts a request and returns at once; <paramref name="onResponse"/> later receives the answer on success only.</summary>
    public void Request(string url, byte[]? request, OnServerResponse? onResponse, bool showLoading, bool retry) =>
        _ = DoHttpRequest(url, request, onResponse, showLoading, retry);

    /// <summary>Serialises <paramref name="req"/>, sends it, and decodes the answer as <typeparamref name="TResp"/>.</summary>
    public void HttpRequest<TReq, TResp>(string url, TReq req, Action<TResp>? onResponse, bool showLoading, bool retry) =>
        Request(url, ProtoBytes.Serialize(req), answer =>
        {
            var decoded = ProtoBytes.Deserialize<TResp>(answer);
            onResponse?.Invoke(decoded);
        }, showLoading, retry);

    /// <summary>Waits until the channel is free, takes it, and sends the request.</summary>
    public async Task DoHttpRequest(string url, byte[]? request, OnServerResponse? onResponse, bool showLoading, bool retry)
    {
        var token = _run.Token;
        try
        {
            // Several waiters can see the channel free in one frame; only the first to resume takes it.
            while (isInRequest) await Frames.Until(() => !isInRequest, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        isInRequest = true;
        void Completion(bool failed, byte[]? answer)
        {
            if (token.IsCancellationRequested) return;
            isInRequest = false;
            if (answer is not null && onResponse is not null) onResponse(answer);
        }
        DoRequestServer(url, request, Completion, showLoading, retry, false);
    }

    /// <summary>Records the request for a retry and sends it, unless the session is not connected.</summary>
    public void DoRequestServer(string url, byte[]? request, Action<bool, byte[]?> onResponse, bool showLoading, bool retry, bool isRetrying)
    {
        if (retry)
        {
            lastRec = new LastRec
            {
                url = url, req = request, onResponse = onResponse, showloading = showLoading, needRetry = retry,
                guiding = guiding, guideId = guideId,
            };
        }
        if (url == connectServer || IsServerConnected)
        {
            _ = DoRequest(url, request, true, symKey, null, true, symKey, null, onResponse, null, showLoading, retry, isRetrying);
            return;
        }
        EngineLog.Error("HTTP {0} \"{1}\" refused: server not connected", ChannelName, url);
        var exchange = new Exchange(url, onResponse, showLoading, retry, _run.Token);
        End(exchange, true, FailureAnswer(url));
    }
}
