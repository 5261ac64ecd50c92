using Engine;

namespace Client.Library;

public partial class ResourceUpdateManager
{
    /// <summary>
    /// The resource version the client runs: the stored one unless the installed package is newer (or nothing usable is
    /// stored); then the downloaded resources are wiped and the installed version is stored.
    /// </summary>
    public string checkVersion()
    {
        var stored = prefHelper.checkString(ResourceSettings.versionKey);
        var installed = InstallVersion;
        if (stored.Length > 0)
        {
            if (stored == installed) return stored;
            if (!VersionItem.TryCreateVersion(stored, out var s))
                EngineLog.Error("stored resource version '{0}' does not parse; the packaged resources apply again", stored);
            else if (!VersionItem.TryCreateVersion(installed, out var i))
            {
                EngineLog.Error("installed resource version '{0}' does not parse; keeping the stored version {1}", installed, stored);
                return stored;
            }
            else if (s.compareTo(i) >= 0) return stored;
        }
        DeleteFolder(ResourceSettings.ResRoot);
        DeleteFolder(ResourceSettings.DownloadPath);
        DeleteFolder(ResourceSettings.StagingPath);
        prefHelper.saveString(ResourceSettings.versionKey, installed);
        return installed;
    }

    /// <summary>Stores a version the server sent; one that does not parse is refused and logged.</summary>
    private bool StoreServerVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return true;
        if (!VersionItem.TryCreateVersion(version, out _))
        {
            EngineLog.Error("server resource version '{0}' does not parse; not stored", version);
            return false;
        }
        prefHelper.saveString(ResourceSettings.versionKey, version);
        return true;
    }

    private static bool IsUsableServerVersion(string? version) =>
        string.IsNullOrEmpty(version) || VersionItem.TryCreateVersion(version, out _);
}
