namespace Engine;

/// <summary>The system clipboard; the window host connects it to the desktop's clipboard.</summary>
public static class Clipboard
{
    private static string s_text = "";

    /// <summary>Set by the window host to reach the real clipboard.</summary>
    internal static Func<string>? Reader;
    internal static Action<string>? Writer;

    public static string Text
    {
        get => Reader?.Invoke() ?? s_text;
        set { s_text = value ?? ""; Writer?.Invoke(s_text); }
    }

    internal static void Reset() { Reader = null; Writer = null; s_text = ""; }
}
