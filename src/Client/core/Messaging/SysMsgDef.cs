namespace Client.Library;

/// <summary>The system's message ids on the bus.</summary>
public class SysMsgDef
{
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_Base = 0;
    /// <summary>Free for the scripts' own use (configuration changed).</summary>
    public const int Notify_ConfigChanged = 1;
    /// <summary>Free for the scripts' own use (resource tables changed).</summary>
    public const int Notify_ResTableChanged = 3;
    /// <summary>Sent by the scripts when the language changed; the hints, HTTP channels and localised texts follow it.</summary>
    public const int Notify_LocalizeChanged = 4;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_SingleDataChanged = 5;
    /// <summary>Sent by the scripts when the session expired; the launcher then skips the quit's online record.</summary>
    public const int Notify_SessionExpired = 6;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_ItemDataChanged = 7;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_ResouceChanged = 8;
    /// <summary>Opens the update progress panel.</summary>
    public const int Notify_ShowUnZipLocal = 11;
    /// <summary>Extraction progress of the hot update: an array of progress values.</summary>
    public const int Notify_ShowUnZip = 12;
    /// <summary>Download progress of the hot update: an array of progress values.</summary>
    public const int Notify_ShowDown = 13;
    /// <summary>The update check's state, for the progress panel.</summary>
    public const int Notify_CheckResource = 14;
    /// <summary>The resource version text, for the progress panel.</summary>
    public const int Notify_Version = 15;
    /// <summary>A warning for the scripts to show (a failed request, a server error): array {title, button caption, text, confirm callback}.</summary>
    public const int Notify_Hint = 16;
    /// <summary>A server action: return to the home screen (payload nil).</summary>
    public const int Notify_ReturnHome = 17;
    /// <summary>Sent by the scripts to report the player online ("recordOnline" type 1).</summary>
    public const int Notify_RecordOnline = 18;
    /// <summary>A server action: the player lacks the union right (payload nil).</summary>
    public const int Notify_WrongUnionAuthority = 19;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_Reload = 20;
    /// <summary>Game-data items that arrived with an answer: an array of DataItem.</summary>
    public const int Notify_UpdateCacheValue = 21;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_UpdateResTable = 22;
    /// <summary>Relaunches the game without restarting the process; payload nil, or a boolean: play the logo again.</summary>
    public const int Notify_ReLaunch = 23;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_HasUpdate = 24;
    /// <summary>Free for the scripts' own use.</summary>
    public const int notify_TapToUpdate = 25;
    /// <summary>Sent by the scripts to resume a timeline paused by a pause clip.</summary>
    public const int Notify_ResumeTimeline = 26;
    /// <summary>A timeline or animation asks the scripts to play a scenario: a ScenarioInfo {Id, IsEnd}.</summary>
    public const int Notify_CallScenario = 27;
    /// <summary>Free for the scripts' own use.</summary>
    public const int Notify_PreBattlePlayEnd = 28;
    /// <summary>A bound button was clicked: its scene object.</summary>
    public const int Notify_ExButtonClicked = 29;
    /// <summary>An item grid finished its first fill: the slot template's asset name.</summary>
    public const int Notify_ViewItemLoaded = 30;
    /// <summary>Shows (true) or hides (false) the loading mask.</summary>
    public const int Notify_Showloading = 31;
    /// <summary>A server action for the scripts: the boxed error code.</summary>
    public const int Notify_ExtreOperate = 32;
    /// <summary>A server action: go back one screen; the boxed error code.</summary>
    public const int Notify_ReturnBack = 33;
    /// <summary>Sent by the scripts to pause the scenario's timeline.</summary>
    public const int Notify_PauseTimeline = 34;
}
