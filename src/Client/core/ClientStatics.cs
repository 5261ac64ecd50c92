/*
 * Clears static state by calling each class's own reset in a fixed sequence. No call is guarded,
 * so an exception from one leaves those after it unreset.
 */
using Assets.Scripts.RxFramework;

namespace Client.Library;

/// <summary>Resets process-wide client state so a new host in the same process starts clean (tests, tools).</summary>
internal static class ClientStatics
{
    public static void ResetAll()
    {
        MsgCenter.ResetForNewRun();
        UpdateDispatcher.ResetForNewRun();
        SDKHelper.ResetForNewRun();
        InternalTime.ResetForNewRun();
        Utils.ResetForNewRun();
        TweenUtils.ResetForNewRun();
        EngineHelper.ResetForNewRun();
        DebugSettings.ResetForNewRun();
        // Drops the configuration instance and the overrides, so a host must call SetOverride
        // after this reset for its values to count.
        ConfigUtil.ResetForNewRun();
        Unzip.ResetForNewRun();
        ResourceUpdateManager.ResetForNewRun();
        UnZipHintHelper.ResetForNewRun();
        NetScriptHooks.ResetForNewRun();
        UIRelayHooks.ResetForNewRun();
        UIExample.UIBase.CommonPopUpConfirmView.ResetForNewRun();
        LuaHelper.ResetForNewRun();
        SysDelegate.ResetForNewRun();
        MobileConsoleSettings.ResetForNewRun();
        DynamicLive2dProxySetter.ResetAll();
        Live2dFilesSetting.FileListMapping.Clear();
    }
}
