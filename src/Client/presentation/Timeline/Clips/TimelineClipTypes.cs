/*
 * Makes the client's clip asset classes known to ClipAssetTypes by type. Register holds the list,
 * and ResetForNewRun runs it again before it resets HudHitPlayable and PlayAudioPlayable.
 */
using Engine;

namespace Client.Library;

/// <summary>Registers the client's custom clip types with the timeline reader, so timeline files can name them.</summary>
public static class TimelineClipTypes
{
    public static void Register()
    {
        ClipAssetTypes.Register<CommonLuaMsgPlayableAsset>();
        ClipAssetTypes.Register<ControlTimeLinePlayableAsset>();
        ClipAssetTypes.Register<PausePlayableAsset>();
        ClipAssetTypes.Register<ShowScenarioPlayableAsset>();
        ClipAssetTypes.Register<ChangeCanvasSortingPlayableAsset>();
        ClipAssetTypes.Register<ShakeScreenPlayableAsset>();
        ClipAssetTypes.Register<SkeletonGraphicPlayableAsset>();
        ClipAssetTypes.Register<PlayAudioPlayableAsset>();
        ClipAssetTypes.Register<HudHitPlayableAsset>();
    }

    internal static void ResetForNewRun()
    {
        // Goes through the same list, so a clip type added to Register is covered here too.
        Register();
        HudHitPlayable.ResetForNewRun();
        PlayAudioPlayable.ResetForNewRun();
    }
}
