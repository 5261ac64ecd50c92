namespace Client.Library;

/// <summary>The HTTP facade: three channels (`http`, `gameHttp`, background `infoHttp`) and the settings they share.</summary>
public partial class HttpBehaviour : SingletonBehaviour<HttpBehaviour>
{
    /// <summary>The session id sent before a session exists.</summary>
    public const string noCookie = HttpAdapter.noCookie;
    /// <summary>The request name of the session start.</summary>
    public const string connectServer = HttpAdapter.connectServer;
    /// <summary>The request name of the script-key request.</summary>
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

    /// <summary>The device id sent with every request.</summary>
    public string udid
    {
        get => _udid;
        set { _udid = value; foreach (var a in All) a.udid = value; }
    }

    /// <summary>Seconds an ordinary request waits for its answer (all channels).</summary>
    public int TIME_OUT_SEC
    {
        get => _timeOut;
        set { _timeOut = value; foreach (var a in All) a.TIME_OUT_SEC = value; }
    }

    /// <summary>Seconds the update check waits for its answer (all channels).</summary>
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

    /// <summary>The zone tag sent at the session start.</summary>
    public string zoneTag
    {
        get => _zoneTag;
        set { _zoneTag = value; foreach (var a in All) a.zoneTag = value; }
    }

    /// <summary>The SDK channel name sent at the session start.</summary>
    public string? channel
    {
        get => _channel;
        set { _channel = value; foreach (var a in All) a.channel = value; }
    }

    /// <summary>The platform name sent at the session start.</summary>
    public string? platform
    {
        get => _platform;
        set { _platform = value; foreach (var a in All) a.platform = value; }
    }

    /// <summary>The advertising id sent at the session start.</summary>
    public string? idfa
    {
        get => _idfa;
        set { _idfa = value; foreach (var a in All) a.idfa = value; }
    }

    /// <summary>The device IMEI sent at the session start.</summary>
    public string? imei
    {
        get => _imei;
        set { _imei = value; foreach (var a in All) a.imei = value; }
    }

    /// <summary>The operating system sent at the session start.</summary>
    public string? os
    {
        get => _os;
        set { _os = value; foreach (var a in All) a.os = value; }
    }

    /// <summary>The device model sent at the session start.</summary>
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

    /// <summary>Whether a session is open; requests other than the session start are refused without one.</summary>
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
