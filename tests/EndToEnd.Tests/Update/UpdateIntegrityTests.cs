/*
 * Drives the whole start-up against a test update server with damaged archives, held downloads or
 * halted steps, and checks what reaches the disk and the preferences. Start disposes the running
 * harness and builds the next over the same _root, so a second start meets what the first one
 * left. Tests then set static hooks or server faults and advance frames until a condition holds;
 * the interrupted runs call Kill between two starts. Scenario, ResRoot and both asserts read the
 * live harness in _h, so they belong after Start and before Kill.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Client.Library;
using Client.Tests.Support;
using EndToEnd.Tests.Startup;
using Engine;
using Engine.UI;
using StandIn.Server.Update;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The real start-up against the stand-in, offering an update whose archives are damaged, hostile or cut off at a
/// point of the run; every case runs two starts on the same data folder. After each start the resource folder holds
/// only verified files of a completed version or nothing it did not hold before, the stored version says which, and
/// the game reaches its first screen.
/// </summary>
public sealed class UpdateIntegrityTests : IDisposable
{
    private const string Installed = "1.0.0";
    private const string Offered = "1.0.1";
    private const string Bundle = "ui_login.uab";

    /// <summary>
    /// xUnit builds a new instance for each test, so a test has its own folder, and the starts
    /// inside one test share it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "update-integrity-" + Guid.NewGuid().ToString("N"));
    private StartupHarness? _h;

    public void Dispose()
    {
        _h?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The update changes the first screen's bundle as well as the demo's configuration table.</summary>
    private static void ChangeLoginBundle(string content) =>
        File.AppendAllText(Path.Combine(content, "bundles", Bundle, "LoginView.prefab.json"), "\n");

    /// <summary>
    /// Replaces the current harness with one on the same data folder and returns it once its own
    /// Start has been called. Tests set their hooks after this returns and before they run frames.
    /// </summary>
    private StartupHarness Start(int archives = 1, Action<string>? editArchives = null)
    {
        _h?.Dispose();
        _h = new StartupHarness(_root, withUpdate: true, update: new StartupHarness.UpdateOptions
        {
            EditContent = ChangeLoginBundle,
            EditArchives = dir =>
            {
                Assert.Equal(archives, UpdateScenario.Load(Path.Combine(dir, "scenario.json")).UpdateFiles.Count);
                editArchives?.Invoke(dir);
            },
            Archives = archives,
        });
        StoredPrefsEx.SetBool("prebattlePlayed", true);
        _h.Start();
        return _h;
    }

    private UpdateScenario Scenario => UpdateScenario.Load(Path.Combine(_h!.UpdateFolder, "scenario.json"));

    private string ResRoot => Path.Combine(_h!.Persistent, "Android");

    private static string ArchivePath(string dir, int index) =>
        Path.Combine(dir, "archives", UpdateScenario.Load(Path.Combine(dir, "scenario.json")).UpdateFiles[index].Name);

    private void RunToFirstScreen()
    {
        // Arguments are evaluated left to right, so Describe runs after the wait and reports the
        // state in which it ended.
        Assert.True(_h!.RunUntil(() => _h.FirstScreen != null, 60), _h.Describe());
    }

    /// <summary>Simulates a killed process: extraction threads stop where they are, the host goes without another frame.</summary>
    private void Kill()
    {
        // Extraction is aborted before the harness goes, while the manager can still be reached.
        // Instanced is tested first so that instance is read only when there is a manager.
        if (ResourceUpdateManager.Instanced) ResourceUpdateManager.instance.UpdateExtractor?.Abort();
        _h!.Dispose();
        _h = null;
    }

    /// <summary>
    /// Holds when nothing was installed: the old version is still stored and the resource folder is
    /// empty or missing, as FilesUnder gives an empty list for both.
    /// </summary>
    private void AssertUntouched()
    {
        Assert.Equal(Installed, StoredPrefs.GetString("resVersion"));
        Assert.Empty(FilesUnder(ResRoot));
        Assert.False(Directory.Exists(Path.Combine(_h!.Persistent, "staging")), "staging left behind");
    }

    /// <summary>
    /// Holds when the offered version is fully in place and the run has cleaned up. The resource
    /// folder must hold exactly the saved files and the file list, so a leftover file fails as
    /// surely as a missing one.
    /// </summary>
    private void AssertUpdated()
    {
        Assert.Equal(Offered, StoredPrefs.GetString("resVersion"));
        var saved = Scenario.UpdateSavedFiles;
        Assert.Contains(saved, f => f.FilePath == Bundle);
        Assert.Equal(saved.Select(f => f.FilePath).Append(ResourceUpdateManager.fileInfosName).OrderBy(p => p, StringComparer.Ordinal),
            FilesUnder(ResRoot));
        foreach (var f in saved)
            Assert.Equal(f.Md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(ResRoot, f.FilePath)))));
        Assert.False(Directory.Exists(Path.Combine(_h!.Persistent, "staging")), "staging left behind");
        Assert.False(Directory.Exists(Path.Combine(_h.Persistent, "download")), "the download folder stayed");
        Assert.DoesNotContain(StoredPrefs.Keys, k => k.StartsWith("updated_", StringComparison.Ordinal) || k.StartsWith("unzipupdate_", StringComparison.Ordinal));
    }

    private static IEnumerable<string> FilesUnder(string folder) => Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).OrderBy(p => p, StringComparer.Ordinal)
        : Enumerable.Empty<string>();

    public static TheoryData<ZipDamage.Kind> Damages => new()
    {
        ZipDamage.Kind.FlippedCrc, ZipDamage.Kind.DeflateCutShort, ZipDamage.Kind.DeclaredSizeBelowData,
        ZipDamage.Kind.CentralSizeLie, ZipDamage.Kind.CorruptLocalHeader,
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_is_never_installed_and_the_game_starts_on_the_files_it_had(ZipDamage.Kind kind)
    {
        for (int start = 0; start < 2; start++)
        {
            Start(editArchives: dir =>
            {
                var archive = ArchivePath(dir, 0);
                // Reading the entries first shows that the archive is whole before this start's
                // damage, and the block closes it before ApplyToFile changes it. The healthy table
                // is pinned ahead of the damaged bundle, so AssertUntouched also proves that a
                // good entry is not installed from a refused archive.
                using (var zip = ZipFile.OpenRead(archive))
                    Assert.Equal(new[] { "lua/configtable.uab", Bundle }, zip.Entries.Select(e => e.FullName));
                ZipDamage.ApplyToFile(archive, kind, Bundle);
            });
            RunToFirstScreen();
            Assert.Contains(_h!.Errors, e => e.Contains("update archive refused") && e.Contains(Bundle));
            AssertUntouched();
        }
    }

    /// <summary>
    /// Reports 8 * 1024 * 1024 = 8388608 bytes for whatever folder is asked, the number the refusal
    /// message is searched for.
    /// </summary>
    private sealed class SmallDisk : IFreeSpaceProbe
    {
        public long? AvailableBytes(string folder) => 8 * 1024 * 1024;
    }

    [Fact]
    public void A_zip_bomb_on_a_small_disk_writes_nothing_and_the_game_starts()
    {
        for (int start = 0; start < 2; start++)
        {
            Start(editArchives: dir =>
            {
                using var zip = ZipFile.Open(ArchivePath(dir, 0), ZipArchiveMode.Update);
                using var s = zip.CreateEntry("bomb.uab", CompressionLevel.SmallestSize).Open();
                // 48 MiB of zeros compress to a small fraction of that, so the archive is quick to
                // download while its contents exceed the 8 MiB the probe reports.
                s.Write(new byte[48 * 1024 * 1024]);
            });
            Unzip.s_freeSpace = new SmallDisk();
            RunToFirstScreen();
            Assert.Contains(_h!.Errors, e => e.Contains("update archive refused") && e.Contains("the disk has 8388608 free"));
            AssertUntouched();
        }
    }

    [Fact]
    public void A_truncated_archive_asks_after_five_downloads_and_a_retry_once_it_is_whole_installs_it()
    {
        var whole = Path.Combine(_root, "whole.zip");
        // Saves the whole archive before cutting it to its first half, so 1001 bytes would leave
        // 500. The saved copy is what the server gets back before the retry.
        Action<string> truncate = dir =>
        {
            var archive = ArchivePath(dir, 0);
            File.Copy(archive, whole, overwrite: true);
            var bytes = File.ReadAllBytes(archive);
            File.WriteAllBytes(archive, bytes[..(bytes.Length / 2)]);
        };
        for (int start = 0; start < 2; start++)
        {
            var h = Start(editArchives: truncate);
            var name = Scenario.UpdateFiles[0].Name;
            Assert.True(h.RunUntil(() => h.Log.Any(e => e.Message.Contains("asking to retry")), 60), h.Describe());
            // The condition cannot hold, so this just runs one more second, in which a further
            // automatic download would show up in the count below.
            h.RunUntil(() => false, 1);
            Assert.Equal(ResourceUpdateManager.FailuresBeforeAsking, h.Suite.Files.RequestsFor(name).Count);
            Assert.Null(h.FirstScreen);
            AssertUntouched();
            // The first start is killed with the question open; the second has to reach the same
            // question before it is answered.
            if (start == 0)
            {
                Kill();
                continue;
            }
            // The archive is whole again on the server: the retry button fetches and installs it.
            File.Copy(whole, ArchivePath(h.UpdateFolder, 0), overwrite: true);
            var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
            Assert.True(popup.SceneObject.ActiveInHierarchy);
            var confirm = (RectTransform)popup.Transform.Find("Bg/_btnConfirm")!;
            h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, confirm.TransformPoint(confirm.Rect.center)));
            RunToFirstScreen();
            AssertUpdated();
        }
    }

    [Fact]
    public void Killed_during_the_second_download_the_next_start_fetches_only_that_archive()
    {
        var h = Start(archives: 2);
        var names = Scenario.UpdateFiles.Select(a => a.Name).ToArray();
        h.Suite.Files.SetFault(names[1], new ArchiveFault { HoldAfterBytes = 100, Times = 1 });
        Assert.True(h.RunUntil(() => h.Suite.Files.RequestsFor(names[1]).Any(r => r.BytesSent >= 100), 60), h.Describe());
        Assert.Single(h.Suite.Files.RequestsFor(names[0]));
        h.Suite.Files.ReleaseHeld();
        Kill();

        h = Start(archives: 2);
        RunToFirstScreen();
        // The finished first archive is recognised from what the data folder kept, so it needs no
        // request.
        Assert.Empty(h.Suite.Files.RequestsFor(names[0]));
        Assert.Single(h.Suite.Files.RequestsFor(names[1]));
        AssertUpdated();
    }

    [Fact]
    public void Killed_mid_entry_the_resource_folder_holds_no_torn_file_and_the_next_start_extracts_only_what_is_missing()
    {
        var h = Start(archives: 2);
        var names = Scenario.UpdateFiles.Select(a => a.Name).ToArray();
        using var gate = new ManualResetEventSlim();
        var held = 0;
        // The first archive passes through; the second reports itself and blocks in mid-entry, for
        // 30 seconds at most, so that a failed test cannot hang on it.
        ArchiveExtractor.s_duringEntry = (archive, _) =>
        {
            if (!archive.EndsWith(names[1], StringComparison.Ordinal)) return;
            Interlocked.Exchange(ref held, 1);
            gate.Wait(TimeSpan.FromSeconds(30));
        };
        // Both conditions are needed: the second archive is stopped in mid-entry, and the first is
        // already on record as extracted.
        Assert.True(h.RunUntil(() => Volatile.Read(ref held) == 1 && StoredPrefs.GetString("unzipupdate_" + Offered).Contains(names[0]), 60), h.Describe());
        Assert.Empty(FilesUnder(ResRoot));
        Kill();
        // Opened after the kill, so the blocked thread wakes up once its extraction has been
        // aborted. The event stays set, and a later wait on it returns at once.
        gate.Set();

        h = Start(archives: 2);
        var extracted = new List<string>();
        Unzip.s_beforeArchive = path => { lock (extracted) extracted.Add(UpdateArchives.NameOfPath(path)); };
        RunToFirstScreen();
        Assert.Equal(new[] { names[1] }, extracted);
        Assert.Empty(h.Suite.Files.Requests);
        AssertUpdated();
    }

    [Fact]
    public void Killed_while_moving_files_into_place_the_next_start_finishes_the_move_without_extracting_again()
    {
        var h = Start(archives: 2);
        // Halts the run with a single file moved. The old version is still stored at that point,
        // so a half-moved set is not taken for a complete one.
        ResourceUpdateManager.s_haltAt = step => step == "move";
        Assert.True(h.RunUntil(() => FilesUnder(ResRoot).Count() == 1, 60), h.Describe());
        Assert.Equal(Installed, StoredPrefs.GetString("resVersion"));
        Kill();

        h = Start(archives: 2);
        var extracted = 0;
        Unzip.s_beforeArchive = _ => Interlocked.Increment(ref extracted);
        RunToFirstScreen();
        Assert.Equal(0, extracted);
        Assert.Empty(h.Suite.Files.Requests);
        AssertUpdated();
    }

    [Fact]
    public void Killed_after_the_version_was_stored_the_next_start_removes_what_the_run_left()
    {
        var h = Start(archives: 2);
        ResourceUpdateManager.s_haltAt = step => step == "version-stored";
        Assert.True(h.RunUntil(() => StoredPrefs.GetString("resVersion") == Offered, 60), h.Describe());
        // Gives a clean-up half a second to show itself. The two checks below prove that leftovers
        // exist, without which the second start would have nothing to remove.
        h.RunUntil(() => false, 0.5);
        Assert.True(Directory.Exists(Path.Combine(h.Persistent, "download")));
        Assert.Contains("updated_" + Offered, StoredPrefs.Keys);
        Kill();

        h = Start(archives: 2);
        RunToFirstScreen();
        Assert.Empty(h.Suite.Files.Requests);
        AssertUpdated();
        Assert.Contains(h.Log, e => e.Message.Contains("removed what finished or abandoned runs left"));
    }

    [Fact]
    public void A_back_update_offered_during_start_up_finishes_its_bookkeeping_after_start_up_let_the_manager_go()
    {
        for (int start = 0; start < 2; start++)
        {
            _h?.Dispose();
            _h = new StartupHarness(_root, withUpdate: true, update: new StartupHarness.UpdateOptions { Back = true, EditContent = ChangeLoginBundle });
            StoredPrefsEx.SetBool("prebattlePlayed", true);
            _h.Start();
            RunToFirstScreen();
            var h = _h;
            Assert.True(h.RunUntil(() => StoredPrefs.GetString("hasBackUpdated_" + Installed) == "True", 30), h.Describe());
            // Passes when the manager is gone as well as when it exists but is idle; instance is
            // read only in the second case.
            Assert.False(ResourceUpdateManager.Instanced && ResourceUpdateManager.instance.backUpdating);
            var saved = UpdateScenario.Load(Path.Combine(h.UpdateFolder, "scenario.json")).BackUpdateSavedFiles;
            Assert.Contains(saved, f => f.FilePath == Bundle);
            foreach (var f in saved)
                Assert.Equal(f.Md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(ResRoot, f.FilePath)))));
            Assert.False(Directory.Exists(Path.Combine(h.Persistent, "backdownload")), "backdownload/ stayed");
            Assert.False(Directory.Exists(Path.Combine(h.Persistent, "staging")), "staging left behind");
            Assert.DoesNotContain("backUpdated_" + Installed, StoredPrefs.Keys);
            Assert.Equal(Offered, StoredPrefs.GetString("resVersion"));
            var names = UpdateScenario.Load(Path.Combine(h.UpdateFolder, "scenario.json")).BackUpdateFiles.Select(a => a.Name);
            // Unlike the normal update, whose progress keys must vanish, the back update keeps its
            // list of extracted archives, stored under the installed version.
            Assert.All(names, n => Assert.Contains(n, StoredPrefs.GetString("unzipbackupdate_" + Installed)));
            // The second start is told the back update is done and fetches nothing.
            if (start == 1) Assert.Empty(h.Suite.Files.Requests);
        }
    }
}
