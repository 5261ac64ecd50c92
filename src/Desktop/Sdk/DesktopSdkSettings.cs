using System.Text.Json.Serialization;

namespace Desktop.Sdk;

/// <summary>Settings of the desktop channel SDK, read from "desktop-sdk.json" in the persistent folder when present.</summary>
public sealed class DesktopSdkSettings
{
    public const string FileName = "desktop-sdk.json";

    [JsonPropertyName("uid")] public string Uid { get; set; } = "";
    [JsonPropertyName("channel")] public string Channel { get; set; } = "desktop";
    [JsonPropertyName("subChannel")] public string SubChannel { get; set; } = "desktop";
    [JsonPropertyName("zoneTag")] public string ZoneTag { get; set; } = "cn";
    [JsonPropertyName("imei")] public string Imei { get; set; } = "";
    [JsonPropertyName("loginUrl")] public string LoginUrl { get; set; } = "";
    [JsonPropertyName("udid")] public string Udid { get; set; } = "";
    [JsonPropertyName("googleAds")] public string GoogleAds { get; set; } = "";
    [JsonPropertyName("enableSDK")] public bool EnableSdk { get; set; } = true;
    /// <summary>Whether the SDK handles the back key itself (true) or the game shows its quit dialog (false).</summary>
    [JsonPropertyName("sdkQuit")] public bool SdkQuit { get; set; }
    [JsonPropertyName("notificationsEnabled")] public bool NotificationsEnabled { get; set; } = true;
    /// <summary>Whether a reward video is ready to show.</summary>
    [JsonPropertyName("rewardVideoReady")] public bool RewardVideoReady { get; set; } = true;

    /// <summary>Reads the settings; a missing file gives the defaults, an unreadable one is logged and gives the defaults.</summary>
    public static DesktopSdkSettings Load(string folder) => JsonSettingsFile.Load<DesktopSdkSettings>(folder, FileName, "Desktop SDK settings");
}
