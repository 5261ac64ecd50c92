using Engine;

namespace Client.Library;

/// <summary>Static calls into the app's own Android-side utility classes.</summary>
public class NativeBridge
{
    private const string StorageCheckClass = "com.tallowmere.util.storage_check.SDCardSizeUtil";
    private const string GeneralUtilClass = "com.tallowmere.util.general.GeneralUtil";
    private const string PhotoClass = "com.tallowmere.util.take_photo.GetPhotoViewActivity";

    /// <summary>Whether the free storage holds the needed size; an unsupported check answers true.</summary>
    public static bool CheckSpaceIsAvailable(long needSize)
    {
        EngineLog.Info("检查剩余空间是否足够,{0}", needSize);
        try
        {
            return !(AndroidBridge.CallStatic(StorageCheckClass, "CheckStorageNotEnough", needSize) is true);
        }
        catch (Exception e)
        {
            Debuger.LogFormat("检测空间足够时报错,不支持检测,报错是{0}", e.Message, LogLevel.Error);
            return true;
        }
    }

    public static void Relaunch()
    {
        Debuger.LogFormat("开始重启游戏", LogLevel.Info);
        AndroidBridge.CallStatic(GeneralUtilClass, "Relaunch", 100);
    }

    public static void LaunchCustomHeadIcon(string playerId)
    {
        EngineLog.Info("LaunchAndroidCustomHeadIcon, {0}", StoragePaths.PersistentPath);
        AndroidBridge.CallStatic(PhotoClass, "StartActivity", StoragePaths.PersistentPath, playerId);
    }

    public static bool CheckPackageHasReplaced() => AndroidBridge.CallStatic(GeneralUtilClass, "CheckPackageInfoIsReplaced") is true;

    public static void RecordPackageUpdateTime() => AndroidBridge.CallStatic(GeneralUtilClass, "RecordPackageUpdateTime");

    public static void InitService() => Debuger.LogFormat("开始初始化服务。暂无需初始化服务", LogLevel.Info);
}
