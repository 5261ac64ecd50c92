using System.Text.Json.Serialization;

namespace Desktop;

/// <summary>Local settings of the desktop executable, read from "desktop.json" in the persistent folder when present.</summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>Turns the hidden debug console on (off by default; `--console` does the same for one run).</summary>
    [JsonPropertyName("console")] public bool Console { get; set; }

    /// <summary>The console's access code, digits 1 to 9 tapped on the 3 by 3 grid; empty keeps the default.</summary>
    [JsonPropertyName("consoleCode")] public string ConsoleCode { get; set; } = "";

    /// <summary>Reads the settings; a missing file gives the defaults, an unreadable one is logged and gives the defaults.</summary>
    public static DesktopSettings Load(string folder) => JsonSettingsFile.Load<DesktopSettings>(folder, FileName, "Desktop settings");
}
