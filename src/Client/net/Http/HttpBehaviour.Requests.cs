namespace Client.Library;

public partial class HttpBehaviour
{
    /// <summary>Posts raw bytes as request `url` on the `http` channel; `onResponse` gets the answer bytes, only on success.</summary>
    public void Request(string url, byte[]? request, OnServerResponse? onResponse, bool showLoading, bool retry) =>
        http.Request(url, request, onResponse, showLoading, retry);

    /// <summary>Posts raw bytes as request `url` on the `gameHttp` channel; `onResponse` gets the answer bytes, only on success.</summary>
    public void GameRequest(string url, byte[]? request, OnServerResponse? onResponse, bool showLoading, bool retry) =>
        gameHttp.Request(url, request, onResponse, showLoading, retry);

    /// <summary>Posts raw bytes on the background `infoHttp` channel (no loading mask, no dialogs); answer only on success.</summary>
    public void InfoRequest(string url, byte[]? request, OnServerResponse? onResponse, bool showLoading, bool retry) =>
        infoHttp.Request(url, request, onResponse, showLoading, retry);

    /// <summary>Posts the carrier's bytes as request `url` on the `http` channel; `onResponse` gets a carrier with the answer, only on success (a failure logs and sends message 16).</summary>
    public void HttpRequest(string url, LuaHttpParam? request, OnHttpResponse? onResponse, bool showLoading, bool retry) =>
        ScriptRequest(http, url, request, onResponse, showLoading, retry);

    /// <summary>Posts the carrier's bytes as request `url` on the `gameHttp` channel; `onResponse` gets a carrier with the answer, only on success (a failure logs and sends message 16).</summary>
    public void GameHttpRequest(string url, LuaHttpParam? request, OnHttpResponse? onResponse, bool showLoading, bool retry) =>
        ScriptRequest(gameHttp, url, request, onResponse, showLoading, retry);

    /// <summary>Posts the carrier's bytes on the background `infoHttp` channel (no loading mask, no dialogs); answer only on success.</summary>
    public void InfoHttpRequest(string url, LuaHttpParam? request, OnHttpResponse? onResponse, bool showLoading, bool retry) =>
        ScriptRequest(infoHttp, url, request, onResponse, showLoading, retry);

    public void HttpRequest<TReq, TResp>(string url, TReq req, Action<TResp>? onResponse, bool showLoading, bool retry) =>
        http.HttpRequest(url, req, onResponse, showLoading, retry);

    public void GameHttpRequest<TReq, TResp>(string url, TReq req, Action<TResp>? onResponse, bool showLoading, bool retry) =>
        gameHttp.HttpRequest(url, req, onResponse, showLoading, retry);

    public void InfoHttpRequest<TReq, TResp>(string url, TReq req, Action<TResp>? onResponse, bool showLoading, bool retry) =>
        infoHttp.HttpRequest(url, req, onResponse, showLoading, retry);

    /// <summary>Keeps the scripts' callback under a new task id, so that <see cref="Clear"/> can drop it.</summary>
    private void ScriptRequest(HttpAdapter channel, string url, LuaHttpParam? request, OnHttpResponse? onResponse, bool showLoading, bool retry)
    {
        int id = ++taskId;
        callbacks[id] = answer => onResponse?.Invoke(LuaHttpParam.CreateHttpParam(answer));
        channel.Request(url, request?.bytes, answer =>
        {
            if (!callbacks.TryGetValue(id, out var stored)) return;
            try { stored(answer); }
            finally { callbacks.Remove(id); }
        }, showLoading, retry);
    }

    /// <summary>Refreshes the game-data items of the given classes on `gameHttp`, then calls <paramref name="onFinished"/>.</summary>
    public void CheckData(string url, string[]? clsNames, ActionDelegate? onFinished)
    {
        var req = new CheckValueReq();
        if (clsNames is not null) req.clsNames.AddRange(clsNames);
        gameHttp.Request(url, ProtoBytes.Serialize(req), answer =>
        {
            var resp = ProtoBytes.Deserialize<CheckValueResp>(answer);
            AppData.instance.updateValue(resp.datas);
            onFinished?.Invoke();
        }, true, true);
    }
}
