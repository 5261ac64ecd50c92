namespace Client.Library;

/// <summary>
/// What the HTTP failure path and headers take from the script host and the SDK bridge: localised texts, the
/// scripts' warning popup and the advertising parameter. Those parts fill these when they start.
/// </summary>
public static class NetScriptHooks
{
    /// <summary>The scripts' text for a key ("GetLocalizedText"); null when no script host is running.</summary>
    public static Func<string, string?>? getLocalizedString;

    /// <summary>The scripts' popup for a server error code ("ServerWarningPopUp").</summary>
    public static Action<string>? serverWarningPopUp;

    /// <summary>The "googleParam" header value from the SDK bridge.</summary>
    public static Func<string?>? googleParam;

    internal static string GetLocalizedString(string key) => getLocalizedString?.Invoke(key) ?? "";

    internal static void ServerWarningPopUp(string code) => serverWarningPopUp?.Invoke(code);

    internal static string? GoogleParam() => googleParam?.Invoke();

    internal static void ResetForNewRun()
    {
        getLocalizedString = null;
        serverWarningPopUp = null;
        googleParam = null;
    }
}
