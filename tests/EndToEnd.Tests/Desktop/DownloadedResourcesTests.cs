/*
 * Checks how downloaded resources that are older than the packaged ones are found, reported and
 * cleared. The test lays out packaged and downloaded files with chosen write times, then asks
 * DownloadedResources for the stale list, the warning and the reset in that order. The headless
 * host supplies the paths and the stored preferences, and a log hook collects the warning.
 */
using Client.Library;
using Engine;
using global::Desktop;

namespace EndToEnd.Tests.Desktop;

public sealed class DownloadedResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "downloaded-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log = new();

    public DownloadedResourcesTests()
    {
        _host = new HeadlessHost(new HostOptions { PackagedPath = Path.Combine(_root, "packaged"), PersistentPath = Path.Combine(_root, "data"), MirrorLog = false });
        EngineLog.LogMessage += OnLog;
    }

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    public void Dispose()
    {
        EngineLog.LogMessage -= OnLog;
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static void Write(string path, DateTime time)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "x");
        // The time is set last, since writing the content would stamp the file with the current
        // time.
        File.SetLastWriteTimeUtc(path, time);
    }

    [Fact]
    public void Downloaded_files_older_than_the_packaged_build_are_warned_about_and_reset_data_clears_them()
    {
        var now = DateTime.UtcNow;
        // Three situations are laid out. The downloaded configtable is an hour older than its
        // packaged file, so it is stale; ui_login was downloaded an hour after its packaged file;
        // only_downloaded has no packaged counterpart to be older than.
        Write(Path.Combine(StoragePaths.PackagedPath, "lua", "configtable.uab"), now);
        Write(Path.Combine(StoragePaths.PackagedPath, "ui_login.uab"), now.AddHours(-2));
        Write(Path.Combine(ResourceSettings.ResRoot, "lua", "configtable.uab"), now.AddHours(-1)); // shadows a newer build
        Write(Path.Combine(ResourceSettings.ResRoot, "ui_login.uab"), now.AddHours(-1));           // newer than its build: fine
        Write(Path.Combine(ResourceSettings.ResRoot, "only_downloaded.uab"), now.AddHours(-1));
        Write(Path.Combine(ResourceSettings.DownloadPath, "update_2_0.zip"), now);
        // The first two keys describe the downloaded state and must go with the files; the third
        // belongs to something else and must survive the reset.
        StoredPrefs.SetString(ResourceSettings.versionKey, "1.0.1");
        StoredPrefs.SetString(ResourceSettings.updatedKey("1.0.1"), "[]");
        StoredPrefs.SetString("prebattlePlayed", "kept");

        // Paths are reported relative to the resource root with forward slashes.
        Assert.Equal(new[] { "lua/configtable.uab" }, DownloadedResources.OlderThanPackaged());
        DownloadedResources.WarnWhenStale();
        Assert.Contains(_log, e => e.Type == LogType.Warning && e.Message.Contains("lua/configtable.uab") && e.Message.Contains("--reset-data"));

        DownloadedResources.Reset();
        Assert.False(Directory.Exists(ResourceSettings.ResRoot));
        Assert.False(Directory.Exists(ResourceSettings.DownloadPath));
        Assert.False(StoredPrefs.HasKey(ResourceSettings.versionKey));
        Assert.False(StoredPrefs.HasKey(ResourceSettings.updatedKey("1.0.1")));
        Assert.True(StoredPrefs.HasKey("prebattlePlayed"));
        // With the download folder gone the check must cope with a missing directory and return an
        // empty list.
        Assert.Empty(DownloadedResources.OlderThanPackaged());
    }
}
