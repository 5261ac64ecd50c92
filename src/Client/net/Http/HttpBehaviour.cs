namespace Client.Library;

/// <summary>The HTTP facade: three channels (`http`, `gameHttp`, background `infoHttp`) and the settings they share.</summary>
public partial class HttpBehaviour : SingletonBehaviour<HttpBehaviour>
{
    public const string noCookie = HttpAdapter.noCookie;
    public const string connectServer = HttpAdapter.connectServer;
    public const string checkRSAKeyUrl = HttpAdapter.checkRSAKeyUrl;

    public HttpAdapter http = null!;
    public HttpAdapter gameHttp = null!;
    public HttpAdapter infoHttp = null!;

    /// <summary>Script answer callbacks by task id; a relaunch drops them.</summary>
    public Dictionary<int, OnServerResponse> callbacks = new();
    public int taskId;

    private string _cookie = noCookie;
    private byte[]? _symKey;
    private byte[]? _symIV;
    private string _udid = "";
    private int _timeOut = 10;
    private int _checkResourceTimeOut = 60;
    private string _serverURL = "";
    private string _gameServerURL = "";
    private string _zoneTag = "";
    private string? _channel, _platform, _idfa, _imei, _os, _device;
    private string _version = "";
    private ServerConnnectResp? _connectResp;
    private bool _isServerConnected;

    private IEnumerable<HttpAdapter> All => new[] { http, gameHttp, infoHttp };

    protected override void AfterAwake()
    {
        base.AfterAwake();
        http = SceneObject.AddComponent<HttpAdapter>();
        gameHttp = SceneObject.AddComponent<HttpAdapter>();
        infoHttp = SceneObject.AddComponent<HttpAdapter>();
        http.ChannelName = "http";
        gameHttp.ChannelName = "gameHttp";
        infoHttp.ChannelName = "infoHttp";
        http.IsBackThread = false;
        gameHttp.IsBackThread = false;
        infoHttp.IsBackThread = true;
    }

    /// <summary>Drops the scripts' answer callbacks and ends every request in flight; settings and session stay.</summary>
    public override void Clear()
    {
        callbacks.Clear();
        foreach (var a in All) a.EndAllRequests();
    }

    private string cookie
    {
        get => _cookie;
        set { _cookie = value; foreach (var a in All) a.cookie = value; }
    }

    private byte[]? symKey
    {
        get => _symKey;
        set { _symKey = value; foreach (var a in All) a.symKey = value; }
    }

    private byte[]? symIV
    {
        get => _symIV;
        set { _symIV = value; foreach (var a in All) a.symIV = value; }
    }

    private ServerConnnectResp? connectResp
    {
        get => _connectResp;
        set { _connectResp = value; foreach (var a in All) a.connectResp = value; }
    }

    public string udid
    {
        get => _udid;
        set { _udid = value; foreach (var a in All) a.udid = value; }
    }

    public int TIME_OUT_SEC
    {
        get => _timeOut;
        set { _timeOut = value; foreach (var a in All) a.TIME_OUT_SEC = value; }
    }

    public int CHECKRESOURCE_TIMEOUT
    {
        get => _checkResourceTimeOut;
        set { _checkResourceTimeOut = value; foreach (var a in All) a.CHECKRESOURCE_TIMEOUT = value; }
    }

    /// <summary>Address of the `http` channel.</summary>
    public string serverURL
    {
        get => _serverURL;
        set { _serverURL = value; http.serverURL = value; }
    }

    /// <summary>Address of the `gameHttp` and `infoHttp` channels.</summary>
    public string gameServerURL
    {
        get => _gameServerURL;
        set { _gameServerURL = value; gameHttp.serverURL = value; infoHttp.serverURL = value; }
    }

    public string zoneTag
    {
        get => _zoneTag;
        set { _zoneTag = value; foreach (var a in All) a.zoneTag = value; }
    }

    public string? channel
    {
        get => _channel;
        set { _channel = value; foreach (var a in All) a.channel = value; }
    }

    public string? platform
    {
        get => _platform;
        set { _platform = value; foreach (var a in All) a.platform = value; }
    }

    public string? idfa
    {
        get => _idfa;
        set { _idfa = value; foreach (var a in All) a.idfa = value; }
    }

    public string? imei
    {
        get => _imei;
        set { _imei = value; foreach (var a in All) a.imei = value; }
    }

    public string? os
    {
        get => _os;
        set { _os = value; foreach (var a in All) a.os = value; }
    }

    public string? device
    {
        get => _device;
        set { _device = value; foreach (var a in All) a.device = value; }
    }

    /// <summary>Installed resource version, sent as "version".</summary>
    public string version
    {
        get => _version;
        set { _version = value; foreach (var a in All) a.version = value; }
    }

    public bool IsServerConnected
    {
        get => _isServerConnected;
        set { _isServerConnected = value; foreach (var a in All) a.IsServerConnected = value; }
    }

    /// <summary>One-shot "guiding" of the next `gameHttp` request.</summary>
    public bool guiding { set => gameHttp.guiding = value; }

    /// <summary>One-shot "guideId" of the next `gameHttp` request.</summary>
    public int guideId { set => gameHttp.guideId = value; }
}
