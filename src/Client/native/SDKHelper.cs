using System.Globalization;
using Engine;

namespace Client.Library;

/// <summary>The bridge to the channel SDK on the Android activity: calls by method name, answers sent back to this object.</summary>
public partial class SDKHelper : SingletonBehaviour<SDKHelper>
{
    public const string EVENTTYPE_UPDATE = "Ppdate";
    public const string EVENT_CHECKUPDATE = "CheckUpdate";
    public const string EVENT_UPDATE_FINISHED = "UpdateFinished";

    /// <summary>The answer method the client names for the third answer of "init"; nothing in the client sends it.</summary>
    public const string RESERVED_ANSWER = "onSdkEvent";

    private static IAndroidObject? activity;

    private bool inited;
    private string googleADs = "";
    private ActionDelegate? rewardAction;
    private ActionDelegate? notReadyAction;
    private ActionStringDelegate? loginCallBack;
    private ActionStringDelegate? actionCallBack;

    private static object? Call(string method, params object?[] args)
    {
        if (activity is null) throw new NullReferenceException($"SDK activity not initialised (calling {method})");
        return activity.Call(method, args);
    }

    private static string CallString(string method) => Call(method) as string ?? "";

    private static bool CallBool(string method) => Call(method) is true;

    /// <summary>Takes the current activity and calls its "init" with this object's name; once per process.</summary>
    public void init()
    {
        if (inited) return;
        inited = true;
        activity = AndroidBridge.CurrentActivity;
        Call("init", SceneObject.Name, nameof(loginSuccess), RESERVED_ANSWER, nameof(doLogout));
    }

    public string zoneTag => CallString("zoneTag");
    public string channel => CallString("channel");
    public string subChannel => CallString("subChannel");
    public string imei => CallString("imei");
    public string loginUrl => CallString("loginUrl");
    public string platform => "android";
    public string idfa => "";
    public string os => SystemInfo.OperatingSystem;
    public string device => SystemInfo.DeviceModel;
    public string deviceName => SystemInfo.DeviceName;
    public string deviceType => SystemInfo.DeviceType.ToString();
    public bool isWiFi => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool enableSDK => CallBool("enableSDK");
    public bool SDKQuit => CallBool("SDKQuit");
    public bool allowBackUpdate => true;

    /// <summary>The device id sent to the server: stored, else the SDK's, else the engine's, else a generated one.</summary>
    public string udid
    {
        get
        {
            var stored = StoredPrefs.GetString("udid", "");
            if (!string.IsNullOrEmpty(stored)) return stored;
            var id = Call("udid") as string;
            if (string.IsNullOrEmpty(id)) id = SystemInfo.DeviceUniqueIdentifier;
            if (string.IsNullOrEmpty(id)) id = GUID;
            StoredPrefs.SetString("udid", id);
            return id;
        }
    }

    private string GUID
    {
        get
        {
            var stored = StoredPrefs.GetString("Guid", "");
            if (!string.IsNullOrEmpty(stored)) return stored;
            var id = GetUniqueID();
            StoredPrefs.SetString("Guid", id);
            StoredPrefs.Save();
            return id;
        }
    }

    private static string GetUniqueID() =>
        Utils.Md5(UniqueIdSource(Application.SystemLanguage, DateTime.UtcNow, Time.GameTime, new Random().Next(0, 1_000_000_000)));

    /// <summary>The text hashed into the generated id: language, platform, seconds, game microseconds and a random number, joined with "-".</summary>
    internal static string UniqueIdSource(string language, DateTime utcNow, float gameTime, int random)
    {
        var epoch = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        var s = (long)Math.Round((utcNow - epoch).TotalSeconds, MidpointRounding.ToEven);
        // Microseconds of game time no longer fit 32 bits after about 2,147 s: keep the low 32 bits then.
        float micro = gameTime * 1_000_000f;
        var t = unchecked((long)Math.Round((double)micro, MidpointRounding.ToEven)) & 0xFFFFFFFF;
        return string.Join("-", language, "android", Hex(s), Hex(t), Hex(random));
    }

    private static string Hex(long v) => v.ToString("X", CultureInfo.InvariantCulture);

    public string GoogleADs
    {
        get
        {
            if (!string.IsNullOrEmpty(googleADs)) return googleADs;
            googleADs = CallString("googleInit");
            return googleADs;
        }
    }

    /// <summary>Asks the SDK to open the store page of a newer package.</summary>
    public void gameUpdate(string url, bool download) => Call("gameUpdate", url);

    public void onUpdateInfo(string power, string level, string vip, string balance) => Call("onUpdateInfo", power, level, vip, balance);

    /// <summary>Tells the SDK a role was created.</summary>
    public void createRole(string zone, string userId, string playerName, string gender, string power, string level, string vip, string balance, string createTime) =>
        Call("createRole", zone, userId, playerName, gender, power, level, vip, balance, createTime);

    /// <summary>Tells the SDK the player entered the game with this role.</summary>
    public void enterGame(string zone, string userId, string playerName, string gender, string power, string level, string vip, string balance, string createTime)
    {
        AppData.instance.IsLogined = true;
        Call("enterGame", zone, userId, playerName, gender, power, level, vip, balance, createTime);
    }

    /// <summary>Asks the channel SDK to log the player in; `loginCallBack` gets the SDK's JSON answer (uid, token, channel).</summary>
    public void login(ActionStringDelegate loginCallBack)
    {
        this.loginCallBack = loginCallBack;
        Call("login");
    }

    /// <summary>Asks the channel SDK to log out; the SDK's answer relaunches the game (message 23).</summary>
    public void logout()
    {
        if (enableSDK) Call("logout");
    }

    /// <summary>Tells the SDK's analytics the account registered.</summary>
    public void OnRegister(string accountId) => Call("onRegister", accountId);

    /// <summary>Tells the SDK's analytics the account logged in.</summary>
    public void OnLogin(string accountId) => Call("onLogin", accountId);

    public void newGuide(string groupId, string guideId, string power, string level, string vip, string balance) =>
        Call("newGuide", groupId, guideId, power, level, vip, balance);

    /// <summary>Sends an analytics event through the SDK.</summary>
    public void LogEvent(string eventType, string eventName, string customKey, string args) => Call("logEvent", eventType, eventName, customKey, args);

    public void LogRoleEvent(string power, string level, string vip, string balance, string eventType, string eventName, string customKey, string args) =>
        Call("logRoleEvent", power, level, vip, balance, eventType, eventName, customKey, args);

    public void logAchievement(string power, string level, string vip, string balance, string achievementType, string achivementId) =>
        Call("logAchievement", power, level, vip, balance, achievementType, achivementId);

    public void logResource(string power, string level, string vip, string balance, long opType, long subOpType, string target, string subTarget, string reson, string cost, string gain) =>
        Call("logResource", power, level, vip, balance, opType, subOpType, target, subTarget, reson, cost, gain);

    /// <summary>Shows a reward video; `rewardAction` runs when it was watched, `notReadyAction` when none is ready.</summary>
    public void OnShowUpRewardVedio(ActionDelegate rewardAction, ActionDelegate notReadyAction)
    {
        this.rewardAction = rewardAction;
        this.notReadyAction = notReadyAction;
        Call("showUpRewardVedio", nameof(OnUpRewardVedioGetReward), nameof(OnUpRewardVedioDontReady));
    }

    /// <summary>Runs a named SDK action with a parameter text; `callBack` gets the SDK's JSON answer.</summary>
    public void doAction(string actionName, string param, ActionStringDelegate callBack)
    {
        actionCallBack = callBack;
        Call("doAction", actionName, nameof(doActioCallBack), param);
    }

    /// <summary>Sends an attribution event through the SDK.</summary>
    public void SendAfEvent(string eventName) => Call("sendAfEvent", eventName);

    /// <summary>Opens the SDK's account page.</summary>
    public void OpenUserCenter() => Call("enterUserCenter");

    /// <summary>Opens the system's notification settings of the game.</summary>
    public void ToNotificationSetting() => Call("toNotificationSetting");

    /// <summary>Copies the text (a string) to the system clipboard.</summary>
    public void CopyTextToClipboard(object obj) => Clipboard.Text = (string)obj;

    /// <summary>Whether the player allows the game's notifications.</summary>
    public bool CheckNotificationEnable()
    {
        var r = CallBool("checkNotificationEnable");
        EngineLog.Info("检查通知开启结果 {0}", r ? "True" : "False");
        return r;
    }

    // Answers from the SDK, delivered as messages to this object.

    /// <summary>The SDK's login answer (delivered as a message); calls the login callback.</summary>
    public void loginSuccess(string msg)
    {
        EngineLog.Info("login: the SDK signed in user {0}", LoginUser(msg));
        loginCallBack?.Invoke(msg);
    }

    /// <summary>The user id of a login answer, for the log (the answer's token stays out of it).</summary>
    private static string LoginUser(string msg)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(msg);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("uid", out var uid)
                ? uid.ToString() : "(no uid in the answer)";
        }
        catch (System.Text.Json.JsonException) { return "(the answer is not JSON)"; }
    }

    /// <summary>The SDK's logout answer (delivered as a message): relaunches the game.</summary>
    public void doLogout(string msg) => MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);

    public void OnUpRewardVedioGetReward(string msg) => rewardAction?.Invoke();

    public void OnUpRewardVedioDontReady(string msg) => notReadyAction?.Invoke();

    public void doActioCallBack(string msg) => actionCallBack?.Invoke(msg);

    internal static void ResetForNewRun() => activity = null;

    protected override void OnDestroy()
    {
        if (_notificationListener) LocalNotifications.Received -= OnNotificationReceived;
        base.OnDestroy();
    }
}
