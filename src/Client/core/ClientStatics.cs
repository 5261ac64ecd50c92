using Assets.Scripts.RxFramework;

namespace Client.Library;

/// <summary>Resets process-wide client state so a new host in the same process starts clean (tests, tools).</summary>
internal static class ClientStatics
{
    public static void ResetAll()
    {
        MsgCenter.ResetForNewRun();
        UpdateDispatcher.ResetForNewRun();
        UIRelayHooks.ResetForNewRun();
        TextureRenderHook.ResetForNewRun();
    }
}
