using Engine;

namespace Client.Library;

/// <summary>Where resources live (packaged and persistent copies), the platform folder and the hot update's preference keys.</summary>
public static class ResourceSettings
{
    /// <summary>Packaged-files folder with a trailing "/".</summary>
    public static string LocalResPath => StoragePaths.PackagedPath + "/";

    /// <summary>Root of the updated resources: the persistent folder joined with the platform folder.</summary>
    public static string ResRoot => Path.Combine(StoragePaths.PersistentPath, RequirePlatform());

    /// <summary>Extraction root of update archives (the same folder as <see cref="ResRoot"/>).</summary>
    public static string ResUnzipPath => ResRoot;

    /// <summary>Where update archives are downloaded.</summary>
    public static string DownloadPath => Path.Combine(StoragePaths.PersistentPath, "download");

    /// <summary>Where back-update archives are downloaded.</summary>
    public static string BackUpdatePath => Path.Combine(StoragePaths.PersistentPath, "backdownload");

    /// <summary>Beside the resource folder: archives are extracted and verified here before their files move into place.</summary>
    public static string StagingPath => Path.Combine(StoragePaths.PersistentPath, "staging");

    public static string LocalConfigPath => StoragePaths.PackagedPath + "/config.json";

    public static string DownloadConfigPath => Path.Combine(ResRoot, "config.json");

    public static string LocalUnzipHintPath => StoragePaths.PackagedPath + "/UnzipHint.json";

    public static string DownloadUnzipHintPath => Path.Combine(ResRoot, "UnzipHint.json");

    /// <summary>Resources come from bundles and packaged texts are Base64-wrapped; always true, setting does nothing.</summary>
    public static bool LoadFromBundle
    {
        get => true;
        set { }
    }

    /// <summary>The platform folder of the running platform; also the name of the manifest bundle.</summary>
    public static string? Platform => GetPlatform(Application.Platform);

    /// <summary>Folder name for an engine platform identifier, or null for a platform without one.</summary>
    public static string? GetPlatform(string? platform) => platform switch
    {
        "Android" => "Android",
        "WindowsPlayer" or "WindowsEditor" => "Android",
        "IPhonePlayer" or "OSXEditor" => "iOS",
        "OSXPlayer" => "OSX",
        "WebGLPlayer" => "WebGL",
        "WSAPlayerX86" or "WSAPlayerX64" or "WSAPlayerARM" => "WSAPlayer",
        _ => null,
    };

    /// <summary>The updated copy of a bundle (it may not exist).</summary>
    public static string GetBundlePath(string bundleName) => Path.Combine(ResRoot, bundleName);

    /// <summary>The packaged copy of a bundle.</summary>
    public static string GetLocalBundlePath(string bundleName) => Path.Combine(LocalResPath, bundleName);

    /// <summary>The path to open a bundle from: the updated copy when it exists, else the packaged one.</summary>
    public static string FindBundlePath(string bundleName)
    {
        var updated = GetBundlePath(bundleName);
        return File.Exists(updated) ? updated : GetLocalBundlePath(bundleName);
    }

    /// <summary>The part after the last "/", or the whole text when it has none.</summary>
    public static string fileName(string fullPath)
    {
        var i = fullPath.LastIndexOf('/');
        return i < 0 ? fullPath : fullPath[(i + 1)..];
    }

    /// <summary>Key of the installed resource version.</summary>
    public static string versionKey => "resVersion";

    public static string updatedKey(string version) => "updated_" + version;

    public static string unzipUpdateKey(string version) => "unzipupdate_" + version;

    public static string backUpdateKey(string installVersion) => "backUpdated_" + installVersion;

    public static string unzipBackUpdateKey(string installVersion) => "unzipbackupdate_" + installVersion;

    public static string hasBackUpdated(string installVersion) => "hasBackUpdated_" + installVersion;

    private static string RequirePlatform() =>
        Platform ?? throw new PlatformNotSupportedException("No resource folder for platform " + Application.Platform);
}
