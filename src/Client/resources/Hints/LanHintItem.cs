namespace Client.Library;

/// <summary>One language's set of update and network hint texts.</summary>
public class LanHintItem
{
    /// <summary>Comma-separated language names this set serves, matched exactly.</summary>
    public string? lan { get; set; }
    public string? textWhenUnzip { get; set; }
    public string? textWhenFinished { get; set; }
    public string? textDownload { get; set; }
    public string? textDownloadFinished { get; set; }
    public string? textDownloadUnzip { get; set; }
    public string? textDownloadUnzipFinished { get; set; }
    public string? CheckResource { get; set; }
    public string? Hint { get; set; }
    public string? QuitGame { get; set; }
    public string? sure { get; set; }
    public string? cancel { get; set; }
    public string? netError { get; set; }
    public string? netErrorDesp { get; set; }
    public string? retry { get; set; }
    public string? updatefromStoreHint { get; set; }
    public string? updatefromDownloadHint { get; set; }
    public string? updateContent { get; set; }
    public string? initGame { get; set; }
    public string? connectServer { get; set; }
    public string? enterGame { get; set; }

    /// <summary>True when one comma-separated piece of <see cref="lan"/> equals <paramref name="language"/>.</summary>
    public bool hasLan(string? language)
    {
        if (lan is null || language is null) return false;
        foreach (var piece in lan.Split(','))
            if (piece == language) return true;
        return false;
    }
}
