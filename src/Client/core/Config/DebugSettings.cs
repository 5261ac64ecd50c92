/*
 * Keeps switches in two stored forms. The guide and timeline switches are on while their key
 * exists, whatever it holds; the log switch is an integer handled by StoredPrefsEx, and setting it
 * also passes the value to Lua. DebugMode alone lives in memory, so ResetForNewRun clears it and
 * leaves the stored switches untouched.
 */
using Engine;

namespace Client.Library;

/// <summary>The debug switches the hidden console toggles, kept in the stored preferences.</summary>
public static class DebugSettings
{
    private const string DisableGuideKey = "disableGuide";
    private const string EnableLogKey = "EnableLog";
    private const string DisableTimeLinePauseKey = "disableTimeLinePause";

    /// <summary>When true, the object cache logs each group release.</summary>
    public static bool DebugMode;

    public static bool DisableGuide
    {
        get => StoredPrefs.HasKey(DisableGuideKey);
        set => SetPresence(DisableGuideKey, value);
    }

    public static bool EnableLog
    {
        get => StoredPrefsEx.GetBool(EnableLogKey, false);
        set
        {
            StoredPrefsEx.SetBool(EnableLogKey, value);
            LuaHelper.CallLuaGlobalFunction("enableLog", new object?[] { value });
        }
    }

    public static bool DisableTimeLinePause
    {
        get => StoredPrefs.HasKey(DisableTimeLinePauseKey);
        set => SetPresence(DisableTimeLinePauseKey, value);
    }

    public static string GuideEnableString => DisableGuide ? "禁用引导" : "开启引导";

    public static string EnableLogString => EnableLog ? "开启日志" : "关闭日志";

    /// <summary>
    /// Switching off must delete the key: the getters look only for its presence, so any stored
    /// number, 0 included, reads as on.
    /// </summary>
    private static void SetPresence(string key, bool on)
    {
        if (on) StoredPrefs.SetInt(key, 0);
        else StoredPrefs.DeleteKey(key);
    }

    internal static void ResetForNewRun()
    {
        DebugMode = false;
    }
}
