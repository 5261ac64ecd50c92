using Engine;

namespace Client.Library;

/// <summary>One HTTP channel: queues its requests one at a time, envelopes and enciphers them, polls the answer per frame.</summary>
public partial class HttpAdapter : Behaviour
{
    public const string noCookie = "null";
    public const string connectServer = "firstConnect";
    public const string checkRSAKeyUrl = "getRSAKey";

    /// <summary>Session id sent in the "Session" header.</summary>
    public string cookie = noCookie;
    /// <summary>Session key: XXTEA key of request bodies and answers.</summary>
    public byte[]? symKey;
    /// <summary>Session nonce of the session start; not used by the channel.</summary>
    public byte[]? symIV;
    public string udid = "";
    /// <summary>Time-out in seconds of ordinary requests.</summary>
    public int TIME_OUT_SEC = 5;
    /// <summary>Time-out in seconds of the update check, and upper bound of every request.</summary>
    public int CHECKRESOURCE_TIMEOUT = 30;
    public string serverURL = "";
    public string zoneTag = "";
    public string? channel;
    public string? platform;
    public string? idfa;
    public string? imei;
    public string? os;
    public string? device;
    /// <summary>Installed resource version, sent as "version" when not empty.</summary>
    public string version = "";
    /// <summary>One-shot flag sent as "guiding".</summary>
    public bool guiding;
    /// <summary>One-shot value sent as "guideId".</summary>
    public int guideId;
    public LastRec? lastRec;
    /// <summary>"Timestamp" of the last first send.</summary>
    public string? timeStamp;
    public ServerConnnectResp? connectResp;
    /// <summary>A request of this channel is in flight.</summary>
    public bool isInRequest;

    private string? _language;

    // Cancelled by EndAllRequests: waits, polls and scheduled re-sends of the old run stop, and their callbacks are dropped.
    private CancellationTokenSource _run = new();

    /// <summary>Requests other than "firstConnect" are refused while false.</summary>
    public bool IsServerConnected { get; set; }

    /// <summary>A background channel shows no loading indicator and no dialog for network-type failures.</summary>
    public bool IsBackThread { get; set; }

    /// <summary>Kept for scripts; the system never sets it.</summary>
    public Action<ServerConnnectResp>? ConnectServer { get; set; }

    /// <summary>The "lan" header value, cached until the language changes.</summary>
    public string language
    {
        get
        {
            if (_language is not null) return _language;
            var pref = StoredPrefs.GetString("currentLanguage", "");
            if (pref.Length > 0) return _language = pref;
            _language = Application.SystemLanguage switch
            {
                "Chinese" or "ChineseSimplified" => "zh-hans",
                "ChineseTraditional" => "zh-hant",
                _ => ConfigUtil.instance.loadStrValue("defaultLanguage", "zh-hans"),
            };
            return _language;
        }
    }

    protected override void OnEnable() => MsgCenter.Subscribe(SysMsgDef.Notify_LocalizeChanged, OnLocalizeChanged);

    protected override void OnDisable() => MsgCenter.Unsubscribe(SysMsgDef.Notify_LocalizeChanged, OnLocalizeChanged);

    private void OnLocalizeChanged(object? _) => _language = StoredPrefs.GetString("currentLanguage", "zh-hans");

    /// <summary>The first run of decimal digits in <paramref name="error"/>; the text itself when it holds none.</summary>
    public string ParseError(string error)
    {
        int start = -1;
        for (int i = 0; i < error.Length; i++)
        {
            bool digit = error[i] is >= '0' and <= '9';
            if (digit && start < 0) start = i;
            else if (!digit && start >= 0) return error[start..i];
        }
        return start < 0 ? error : error[start..];
    }

    /// <summary>Ends every request of this channel, waiting or in flight, without calling back; the channel is free at once.</summary>
    public void EndAllRequests()
    {
        _run.Cancel();
        _run.Dispose();
        _run = new CancellationTokenSource();
        isInRequest = false;
        lastRec = null;
        _retryDelayMs = 0;
    }

    protected override void OnDestroy() => _run.Cancel();
}
