using Engine;

namespace Client.Library;

/// <summary>
/// The hot-update manager: the version check, the file lists, the update check, the download and extraction of update
/// archives and the back update. Every step is recorded in stored preferences, so an interrupted run resumes.
/// </summary>
public partial class ResourceUpdateManager : SingletonBehaviour<ResourceUpdateManager>
{
    /// <summary>Extraction workers when a run has more than this many archives.</summary>
    public int startUnzipThreadNum = 3;

    private PrefHelper prefHelper = null!;
    private Unzip? _unzipUpdateRes;
    private Unzip? _unzipBackUpdateRes;
    private bool _canDown = true;

    /// <summary>The last update answer.</summary>
    public CheckResourceResp? checkResourceResp;

    /// <summary>Bytes of the running download still to fetch.</summary>
    public long backDownSize;

    /// <summary>Whether a back update runs in this process (whichever manager started it).</summary>
    public bool backUpdating => s_backUpdating;

    /// <summary>While false no further archive download starts (the one under way finishes).</summary>
    public bool CanDown
    {
        get => _canDown;
        set => _canDown = value;
    }

    /// <summary>The extractor of the current update run.</summary>
    internal Unzip? UpdateExtractor => _unzipUpdateRes;

    /// <summary>The extractor of the back update's current archive.</summary>
    internal Unzip? BackUpdateExtractor => _unzipBackUpdateRes;

    protected override void AfterAwake()
    {
        prefHelper = PrefHelper.instance;
        var version = checkVersion();
        RemoveLeftovers(version);
        MsgCenter.Broadcast(SysMsgDef.Notify_Version, version);
    }

    internal static void ResetForNewRun()
    {
        s_backUpdating = false;
        s_haltAt = null;
    }

    /// <summary>Does nothing; scripts call it so that the manager exists.</summary>
    public void init() { }

    /// <summary>Whether the back update of the installed version has completed.</summary>
    public bool hasBackUpdated() => prefHelper.checkBool(ResourceSettings.hasBackUpdated(InstallVersion));

    private static string InstallVersion => UnZipHintHelper.instance.CheckInstallVersion() ?? "";

    private static LanHintItem? Hint => UnZipHintHelper.instance.CheckLanHint();

    /// <summary>The manager's object exists and is active; runs stop their bookkeeping when it is not.</summary>
    private bool IsActive => !IsDestroyed && SceneObject.ActiveInHierarchy;

    private FileInfos ReadList(string key)
    {
        var text = prefHelper.checkString(key);
        if (string.IsNullOrEmpty(text)) return new FileInfos();
        try
        {
            return Utils.FromJson<FileInfos>(text) ?? new FileInfos();
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.Error("stored list {0} is unreadable ({1}); starting it empty", key, e.Message);
            return new FileInfos();
        }
    }

    private void StoreList(string key, FileInfos list) => prefHelper.saveString(key, Utils.ToJson(list));

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        // Staging folders left empty go too, up to and including the staging root.
        var staging = Path.GetFullPath(ResourceSettings.StagingPath);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path).TrimEnd('/', Path.DirectorySeparatorChar));
        while (dir is not null && dir.StartsWith(staging, StringComparison.Ordinal))
        {
            if (!Directory.Exists(dir) || Directory.EnumerateFileSystemEntries(dir).Any()) break;
            Directory.Delete(dir);
            dir = Path.GetDirectoryName(dir);
        }
    }
}
