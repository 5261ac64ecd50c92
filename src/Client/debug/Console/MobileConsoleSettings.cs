using Engine;

namespace Client.Library;

/// <summary>
/// Whether the hidden debug console may be used in this run, and its access code. Both are local settings (the desktop
/// reads them from its settings file and command line); the console is off unless a setting turns it on.
/// </summary>
public static class MobileConsoleSettings
{
    /// <summary>The access code of the delivered configuration.</summary>
    public const string DefaultAccessCode = "53672945158";

    private static string s_accessCode = DefaultAccessCode;

    /// <summary>The console reacts to the access code and runs tools only while this is true.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The digits to tap on the 3 by 3 grid; only digits 1 to 9 are accepted (anything else keeps the code and logs a warning).</summary>
    public static string AccessCode
    {
        get => s_accessCode;
        set
        {
            if (!IsValidCode(value))
            {
                EngineLog.Warning("console access code refused (digits 1-9 only): keeping the current one");
                return;
            }
            s_accessCode = value;
        }
    }

    public static bool IsValidCode(string? code) => !string.IsNullOrEmpty(code) && code.All(c => c is >= '1' and <= '9');

    internal static void ResetForNewRun()
    {
        Enabled = false;
        s_accessCode = DefaultAccessCode;
    }
}
