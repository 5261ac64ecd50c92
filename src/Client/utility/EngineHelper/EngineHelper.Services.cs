using Engine;

namespace Client.Library;

public static partial class EngineHelper
{
    /// <summary>The text asset of the keyword filter, one keyword a line.</summary>
    public const string KeywordAsset = "ShieldKeywords";

    /// <summary>The filter's keywords, loaded on first use (and again while empty) and kept for the process.</summary>
    public static List<string> SensitiveWords { get; } = new();

    internal static void ResetForNewRun()
    {
        SensitiveWords.Clear();
        m_closeFun = null;
        LocalZone = TimeZoneInfo.Local;
    }

    /// <summary>Tells <paramref name="checkResult"/> whether the input contains any keyword; with no keyword list it answers false.</summary>
    public static void SensitiveWord(string inputStr, ActionBoolDelegate? checkResult)
    {
        ObjectCache.instance.CacheAssets(PublicGroup, null, () =>
        {
            if (SensitiveWords.Count == 0) LoadKeywords();
            if (checkResult is null) return;
            checkResult(ContainsKeyword(inputStr));
        }, KeywordAsset);
    }

    internal static bool ContainsKeyword(string? input)
    {
        if (string.IsNullOrEmpty(input)) return false;
        foreach (var k in SensitiveWords)
            if (input.Contains(k, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void LoadKeywords()
    {
        var asset = ObjectCache.instance.SharedTextAsset(KeywordAsset);
        if (asset is null) return;
        using var reader = new StringReader(asset.Text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            var k = line.Trim();
            if (k.Length > 0) SensitiveWords.Add(k);
        }
    }

    /// <summary>The system clipboard's text (an in-memory one on a host without a window).</summary>
    public static string GetCopyBuffer() => Clipboard.Text;

    /// <summary>Puts the text on the clipboard, then, when it is not empty, tells the scripts ("copySuccess").</summary>
    public static void SetCopyBuffer(string str)
    {
        Clipboard.Text = str ?? "";
        if (!string.IsNullOrEmpty(str)) LuaHelper.PopUpNoticeTip("copySuccess");
    }

    /// <summary>The object cache's <c>CacheAssets</c> for scripts; returns the task id.</summary>
    public static int LuaCallCacheCacheAssets(bool isPermanent, string groupName, progressDelegate? onCaching, ActionDelegate? onfinished, params string[] assetNames) =>
        ObjectCache.instance.CacheAssets(isPermanent, groupName, onCaching, onfinished, assetNames);
}
