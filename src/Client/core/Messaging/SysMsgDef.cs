namespace Client.Library;

/// <summary>The system's message ids on the bus.</summary>
public class SysMsgDef
{
    public const int Notify_Base = 0;
    public const int Notify_ConfigChanged = 1;
    public const int Notify_ResTableChanged = 3;
    public const int Notify_LocalizeChanged = 4;
    public const int Notify_SingleDataChanged = 5;
    public const int Notify_SessionExpired = 6;
    public const int Notify_ItemDataChanged = 7;
    public const int Notify_ResouceChanged = 8;
    public const int Notify_ShowUnZipLocal = 11;
    public const int Notify_ShowUnZip = 12;
    public const int Notify_ShowDown = 13;
    public const int Notify_CheckResource = 14;
    public const int Notify_Version = 15;
    public const int Notify_Hint = 16;
    public const int Notify_ReturnHome = 17;
    public const int Notify_RecordOnline = 18;
    public const int Notify_WrongUnionAuthority = 19;
    public const int Notify_Reload = 20;
    public const int Notify_UpdateCacheValue = 21;
    public const int Notify_UpdateResTable = 22;
    public const int Notify_ReLaunch = 23;
    public const int Notify_HasUpdate = 24;
    public const int notify_TapToUpdate = 25;
    public const int Notify_ResumeTimeline = 26;
    public const int Notify_CallScenario = 27;
    public const int Notify_PreBattlePlayEnd = 28;
    public const int Notify_ExButtonClicked = 29;
    public const int Notify_ViewItemLoaded = 30;
    public const int Notify_Showloading = 31;
    public const int Notify_ExtreOperate = 32;
    public const int Notify_ReturnBack = 33;
    public const int Notify_PauseTimeline = 34;
}
