/*
 * Answers by-name method calls locally, where a channel SDK would otherwise do it. Call is the
 * single entry point: it returns settings values directly, records analytics calls in a file, and
 * answers requests such as login by sending a message to the bridge object. The "init" call must
 * come first, because it supplies that object's name and the login and logout callback names;
 * until then Answer only logs a warning. The login token comes from the signer passed to the
 * constructor, which HmacSigner can build.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Desktop.Sdk;

/// <summary>The desktop stand-in for the channel SDK's activity: answers every method the bridge calls.</summary>
public sealed class DesktopActivity : IAndroidObject
{
    private readonly DesktopSdkSettings _settings;
    private readonly string _analyticsPath;
    private readonly Func<string, string> _signToken;
    /// <summary>
    /// Null until "init" runs; Answer uses that to tell whether there is a receiver.
    /// </summary>
    private string? _bridgeObject;
    private string _loginAnswer = "loginSuccess";
    private string _logoutAnswer = "doLogout";

    /// <param name="settings">The SDK settings.</param>
    /// <param name="analyticsPath">The file that receives one JSON line per analytics or role call.</param>
    /// <param name="signToken">Makes the login token for a user id, as the game server checks it.</param>
    public DesktopActivity(DesktopSdkSettings settings, string analyticsPath, Func<string, string> signToken)
    {
        _settings = settings;
        _analyticsPath = analyticsPath;
        _signToken = signToken;
    }

    /// <summary>What "onBackPressed" does on the desktop: the application quits.</summary>
    public Action OnBackPressed { get; set; } = Application.Quit;

    /// <summary>Store updates requested through "gameUpdate".</summary>
    public List<string> StoreUpdates { get; } = new();

    /// <summary>Hints shown through "showHint".</summary>
    public List<string> Hints { get; } = new();

    /// <summary>
    /// Dispatches on the exact, case-sensitive method name. Settings queries return a string or a
    /// boxed bool; the other cases return null, and where they have a result it travels through
    /// Answer to a named callback.
    /// </summary>
    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            // Argument 0 names the receiving object, 1 the login callback and 3 the logout
            // callback; argument 2 is not read. A repeated call replaces all three values.
            case "init":
                _bridgeObject = Arg(args, 0);
                _loginAnswer = Arg(args, 1);
                _logoutAnswer = Arg(args, 3);
                return null;
            case "zoneTag": return _settings.ZoneTag;
            case "channel": return _settings.Channel;
            case "subChannel": return _settings.SubChannel;
            case "imei": return _settings.Imei;
            case "loginUrl": return _settings.LoginUrl;
            case "udid": return _settings.Udid;
            case "googleInit": return _settings.GoogleAds;
            case "enableSDK": return _settings.EnableSdk;
            case "SDKQuit": return _settings.SdkQuit;
            case "checkNotificationEnable": return _settings.NotificationsEnabled;
            case "gameUpdate":
                StoreUpdates.Add(Arg(args, 0));
                EngineLog.Info("Desktop SDK: store update requested: {0}", Arg(args, 0));
                return null;
            case "login":
                Answer(_loginAnswer, LoginJson());
                return null;
            case "logout":
                Answer(_logoutAnswer, "");
                return null;
            // Argument 0 names the callback for a ready video and argument 1 the one for no video;
            // the setting alone picks between them.
            case "showUpRewardVedio":
                Answer(_settings.RewardVideoReady ? Arg(args, 0) : Arg(args, 1), "");
                return null;
            // The callback name sits between the two data arguments: ("share", "onDone", "x")
            // sends onDone the text {"action":"share","param":"x","result":"ok"}.
            case "doAction":
                Answer(Arg(args, 1), JsonSerializer.Serialize(new { action = Arg(args, 0), param = Arg(args, 2), result = "ok" }));
                return null;
            case "showHint":
                Hints.Add(Arg(args, 0));
                EngineLog.Info("Desktop SDK hint: {0}", Arg(args, 0));
                return null;
            case "onBackPressed":
                OnBackPressed();
                return null;
            case "toNotificationSetting":
            case "enterUserCenter":
                EngineLog.Info("Desktop SDK: {0}", method);
                return null;
            // These calls have no reply, so a record of the name and arguments is their whole
            // effect.
            case "onUpdateInfo":
            case "createRole":
            case "enterGame":
            case "onRegister":
            case "onLogin":
            case "newGuide":
            case "logEvent":
            case "logRoleEvent":
            case "logAchievement":
            case "logResource":
            case "sendAfEvent":
                RecordAnalytics(method, args);
                return null;
            // An unknown name throws in the style of a missing Java method, so a new bridge call
            // needs its own case above.
            default:
                throw new AndroidJavaException($"java.lang.NoSuchMethodError: no method with name='{method}' in class Lcom/desktop/GameActivity;");
        }
    }

    /// <summary>
    /// Reads an argument as culture-independent text; a missing or null one becomes "", so short
    /// argument lists do not throw here.
    /// </summary>
    private static string Arg(object?[] args, int i) => i < args.Length ? Convert.ToString(args[i], System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";

    private string LoginJson()
    {
        // Without a configured uid, the id is "desktop-" plus at most the first 8 characters of
        // the device identifier: "0123456789ab" gives "desktop-01234567". The Min keeps the range
        // valid for shorter identifiers.
        var uid = string.IsNullOrEmpty(_settings.Uid) ? "desktop-" + SystemInfo.DeviceUniqueIdentifier[..Math.Min(8, SystemInfo.DeviceUniqueIdentifier.Length)] : _settings.Uid;
        // The token is signed over the same uid that is sent, so the two must change together.
        return new JsonObject { ["uid"] = uid, ["token"] = _signToken(uid), ["channel"] = _settings.Channel }.ToJsonString();
    }

    private void Answer(string method, string msg)
    {
        if (_bridgeObject is null) { EngineLog.Warning("Desktop SDK: {0} before init, no answer", method); return; }
        AndroidBridge.SendMessage(_bridgeObject, method, msg);
    }

    /// <summary>
    /// Appends one JSON object per line, with the UTC time in round-trip format. I/O and access
    /// errors are logged and swallowed, so a failed write does not break the calling game code.
    /// </summary>
    private void RecordAnalytics(string method, object?[] args)
    {
        var line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["call"] = method,
            ["args"] = new JsonArray(args.Select(ToJson).ToArray()),
        }.ToJsonString();
        try
        {
            // GetFullPath comes first so that a bare file name still yields a directory to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_analyticsPath))!);
            // The encoding is created without a byte order mark, which would otherwise precede the
            // first JSON line of a new file.
            File.AppendAllText(_analyticsPath, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error("Desktop SDK: analytics log not written: {0}", e.Message); }
    }

    // Numbers and flags keep their JSON type, so the 64-bit resource operation types read back as numbers.
    private static JsonNode? ToJson(object? a) => a switch
    {
        null => null,
        string s => JsonValue.Create(s),
        long l => JsonValue.Create(l),
        int i => JsonValue.Create(i),
        bool b => JsonValue.Create(b),
        _ => JsonValue.Create(Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)),
    };

    /// <summary>A login token: hex HMAC-SHA256 of the user id under the shared login secret.</summary>
    public static Func<string, string> HmacSigner(byte[] secret) =>
        uid => Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(uid)));
}
