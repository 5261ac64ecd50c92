/*
 * Drives the client's resource update from the version check to the installed files, against a
 * local game server and archive server. Tests publish the difference between two file sets, start
 * a client through the harness, run the check and the download, then compare files, preferences,
 * progress messages and request counts. Interrupted runs are staged by holding a response or
 * blocking an extraction hook, killing the client and starting another on the same folder. The
 * preferences `updated_<version>` and `unzipupdate_<version>` name the archives already downloaded
 * and extracted, and a restart is judged by what it does not repeat.
 */
using System.IO.Compression;
using Client.Library;
using Engine;
using StandIn.Server.Update;

namespace EndToEnd.Tests.Update;

public sealed class HotUpdateTests : IDisposable
{
    private const string NewVersion = "1.0.1";
    private readonly UpdateHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each entry is path, size and seed. Equal size and seed give equal bytes, so `same.uab` is
    /// unchanged between the two sets and has to stay out of the update.
    /// </summary>
    private static readonly Dictionary<string, byte[]> OldSet = UpdateHarness.Set(("lua/lua.uab", 4000, 1), ("ui_main.uab", 3000, 2), ("same.uab", 500, 3));

    // Two changed files and one new one, spread over two archives.
    private static readonly Dictionary<string, byte[]> NewSet = UpdateHarness.Set(
        ("lua/lua.uab", 300_000, 11), ("ui_main.uab", 200_000, 12), ("same.uab", 500, 3), ("ui/new.uab", 100_000, 13));

    /// <summary>
    /// The marker default tells a missing preference apart from one stored as an empty string.
    /// </summary>
    private string Pref(string key) => StoredPrefs.GetString(key, "<absent>");

    /// <summary>
    /// The full end state of a finished update: new files in place, version stored, and the
    /// download folder and both progress records removed.
    /// </summary>
    private void AssertUpdated()
    {
        foreach (var path in new[] { "lua/lua.uab", "ui_main.uab", "ui/new.uab" })
            Assert.Equal(NewSet[path], File.ReadAllBytes(Path.Combine(_h.ResRoot, path)));
        // An unchanged file is not part of the update, so no copy of it may appear in the resource
        // folder.
        Assert.False(File.Exists(Path.Combine(_h.ResRoot, "same.uab")));
        Assert.Equal(NewVersion, Pref("resVersion"));
        Assert.False(Directory.Exists(Path.Combine(_h.Persistent, "download")));
        Assert.Equal("<absent>", Pref("updated_" + NewVersion));
        Assert.Equal("<absent>", Pref("unzipupdate_" + NewVersion));
        var list = File.ReadAllText(Path.Combine(_h.ResRoot, "fileInfos.txt"));
        Assert.Contains("ui/new.uab,", list);
        // A line of the list ends with the file's size, so the new lua bundle has to show up as
        // `,300000` before the line break.
        Assert.Contains($",{NewSet["lua/lua.uab"].Length}\r\n", list);
    }

    [Fact]
    public void Update_downloads_two_archives_extracts_them_and_stores_the_version()
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2);
        Assert.Equal(2, diff.Archives.Count);
        _h.StartClient();
        // `Single` also proves that the version is announced once per client start, because the
        // harness clears the messages on each start.
        Assert.Equal(UpdateHarness.InstallVersion, _h.Messages.Single(m => m.id == SysMsgDef.Notify_Version).payload);

        Assert.True(_h.CheckAndWait());
        var req = _h.Game.RequestLog.Named("CheckResource").Single().Fields!;
        Assert.Equal(new[] { "1.0.0", "z1", "desk", "android" }, req.Take(4).Select(f => f.Text));
        Assert.Equal("1.0.0", req.Single(f => f.Field == 6).Text);
        Assert.Equal(2, req.Count(f => f.Field == 7));
        // The check alone must not move the stored version; that happens only with the download
        // run below.
        Assert.Equal(UpdateHarness.InstallVersion, Pref("resVersion"));

        Assert.True(_h.DownloadAndWait());
        AssertUpdated();
        Assert.All(diff.Archives, a => Assert.Single(_h.Files!.RequestsFor(a)));

        // Progress went out: the download ends at total/total, the extraction at 1.
        var downs = _h.Messages.Where(m => m.id == SysMsgDef.Notify_ShowDown).Select(m => (object?[])m.payload!).ToList();
        // The expected total comes from the archive sizes in the server's answer, not from the
        // sizes of the unpacked files.
        var total = _h.Scenario!.BuildAnswer("", "").updateFiles.Sum(u => u.size);
        Assert.Equal(new object?[] { total, total }, downs[^1].Take(2));
        Assert.All(downs, d => Assert.InRange((long)d[0]!, 0, total));
        Assert.Equal(1.0f, ((object?[])_h.Messages.Last(m => m.id == SysMsgDef.Notify_ShowUnZip).payload!)[0]);

        // The panel's state after the run's messages: the extraction finished, the size hidden.
        var panel = new UpdateProgressState();
        foreach (var (id, payload) in _h.Messages) Assert.True(panel.Apply(id, payload));
        Assert.Equal(("解压完成", 1f, false, UpdateHarness.InstallVersion), (panel.InfoText, panel.SliderValue, panel.SizeVisible, panel.VersionText));
        // A fresh state is given only the last download message, because the extraction messages
        // applied to the first one have already replaced the download text and hidden the size.
        var downOnly = new UpdateProgressState();
        downOnly.Apply(SysMsgDef.Notify_ShowDown, _h.Messages.Last(m => m.id == SysMsgDef.Notify_ShowDown).payload);
        Assert.Equal(ResourceUpdateManager.FormatMegabytes(total) + "M/" + ResourceUpdateManager.FormatMegabytes(total) + "M", downOnly.SizeText);
        Assert.Equal("下载完成", downOnly.InfoText);

        // The next start runs on the downloaded version and sends the merged list.
        _h.StopClient();
        _h.StartClient();
        Assert.Equal(NewVersion, _h.Messages.Single(m => m.id == SysMsgDef.Notify_Version).payload);
    }

    [Fact]
    public void Download_and_extraction_progress_move_through_intermediate_values()
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2);
        // The first response stops after 20,000 bytes until `ReleaseHeld`, so a partial download
        // share stays visible long enough to be seen.
        _h.Files!.SetFault(diff.Archives[0], new ArchiveFault { HoldAfterBytes = 20_000, Times = 1 });
        using var gate = new ManualResetEventSlim();
        var entries = 0;
        // The second call of the hook, counted over both archives, blocks its thread until the
        // gate opens, which keeps the extraction share between 0 and 1. The 30 second limit lets
        // the thread go if the test fails before `gate.Set()`.
        ArchiveExtractor.s_duringEntry = (_, _) => { if (Interlocked.Increment(ref entries) == 2) gate.Wait(TimeSpan.FromSeconds(30)); };
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        var total = _h.Scenario!.BuildAnswer("", "").updateFiles.Sum(u => u.size);
        var run = _h.Download();
        bool Between(int id, Func<object?[], bool> test) => _h.Messages.Any(m => m.id == id && test((object?[])m.payload!));
        _h.RunUntil(() => Between(SysMsgDef.Notify_ShowDown, d => (long)d[0]! > 0 && (long)d[0]! < total), "a download share between none and all");
        _h.Files.ReleaseHeld();
        _h.RunUntil(() => Between(SysMsgDef.Notify_ShowUnZip, d => (float)d[0]! > 0 && (float)d[0]! < 1), "an extraction share between none and all");
        gate.Set();
        _h.RunUntil(() => run() is not null, "the update run");
        Assert.True(run());
        AssertUpdated();
        var shares = _h.Messages.Where(m => m.id == SysMsgDef.Notify_ShowUnZip).Select(m => (float)((object?[])m.payload!)[0]!).ToList();
        // Comparing the shares with their sorted copy proves that they do not go down; equal
        // neighbours are allowed.
        Assert.Equal(shares.OrderBy(x => x), shares);
    }

    [Fact]
    public void Files_staged_for_an_abandoned_update_go_when_another_version_is_installed()
    {
        // Holds one file that no later version has. If staged files of this version leaked into
        // the next install, that file would give it away.
        var abandoned = UpdateHarness.Set(("lua/lua.uab", 50_000, 21), ("ui/only_in_abandoned.uab", 80_000, 22), ("ui_main.uab", 3000, 2), ("same.uab", 500, 3));
        var diff = _h.Publish(OldSet, abandoned, "1.0.1", archives: 2);
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        using var gate = new ManualResetEventSlim();
        // Blocks the second archive before it is extracted, so the kill finds the first one staged
        // and the update unfinished.
        Unzip.s_beforeArchive = path => { if (path.EndsWith(diff.Archives[1], StringComparison.Ordinal)) gate.Wait(TimeSpan.FromSeconds(30)); };
        var run = _h.Download();
        _h.RunUntil(() => Pref("unzipupdate_1.0.1").Contains(diff.Archives[0]), "the first archive staged");
        Assert.Null(run());
        // The kill comes before the gate opens, so the blocked extraction thread wakes up after it
        // has been told to abort.
        _h.Kill();
        gate.Set();

        // The server has moved on to another version that does not hold the abandoned file.
        var next = UpdateHarness.Set(("lua/lua.uab", 300_000, 11), ("ui_main.uab", 200_000, 12), ("same.uab", 500, 3), ("ui/new.uab", 100_000, 13));
        // Both versions are published into the same folder, so the first one's archives are
        // removed before the second set is written.
        foreach (var f in Directory.GetFiles(Path.Combine(_h.UpdateDir, "archives"))) File.Delete(f);
        _h.Publish(OldSet, next, "1.0.2", archives: 2);
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        Assert.True(_h.DownloadAndWait());
        Assert.Equal("1.0.2", Pref("resVersion"));
        Assert.False(File.Exists(Path.Combine(_h.ResRoot, "ui", "only_in_abandoned.uab")));
        Assert.Equal(next["lua/lua.uab"], File.ReadAllBytes(Path.Combine(_h.ResRoot, "lua", "lua.uab")));
        // Installing 1.0.2 also has to clear the records kept under the old version's keys, along
        // with the staging folder.
        Assert.Equal("<absent>", Pref("updated_1.0.1"));
        Assert.Equal("<absent>", Pref("unzipupdate_1.0.1"));
        Assert.False(Directory.Exists(Path.Combine(_h.Persistent, "staging")));
    }

    /// <summary>
    /// The last value is the number of requests expected for the archive: the failed ones plus the
    /// one that succeeds, so a 404 served twice gives 3. The slow case still delivers the archive
    /// and needs only 1.
    /// </summary>
    public static TheoryData<string, ArchiveFault, int> Faults => new()
    {
        { "404 twice", ArchiveFault.Status(404, 2), 3 },
        { "500 once", ArchiveFault.Status(500, 1), 2 },
        { "dropped", new ArchiveFault { Drop = true, Times = 1 }, 2 },
        { "truncated", new ArchiveFault { TruncateAt = 1000, Times = 2 }, 3 },
        { "garbage", new ArchiveFault { Garbage = true, Times = 1 }, 2 },
        { "slow", new ArchiveFault { DelayMs = 200, ChunkBytes = 4096, ChunkDelayMs = 5, Times = 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Failed_downloads_are_retried_until_the_archive_arrives(string what, ArchiveFault fault, int requests)
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2);
        _h.Files!.SetFault(diff.Archives[1], fault);
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        Assert.True(_h.DownloadAndWait(), what);
        AssertUpdated();
        Assert.Equal(requests, _h.Files.RequestsFor(diff.Archives[1]).Count);
        // Each retry case must also leave the client's "start downloading again" message in the
        // error log.
        if (requests > 1) Assert.Contains(_h.Errors, e => e.Contains("重新开始下载"));
    }

    [Fact]
    public void Killed_during_the_second_download_the_next_start_fetches_only_the_missing_archive()
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2);
        _h.Files!.SetFault(diff.Archives[1], new ArchiveFault { HoldAfterBytes = 2000, Times = 1 });
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        var run = _h.Download();
        // Waiting for the bytes sent, not just for the request, makes sure that the kill lands in
        // the middle of the transfer.
        _h.RunUntil(() => _h.Files.RequestsFor(diff.Archives[1]).Any(r => r.BytesSent >= 2000), "the second download to stall");
        Assert.Null(run());
        // This record is what lets the next start skip the first archive.
        Assert.Contains(diff.Archives[0], Pref("updated_" + NewVersion));
        _h.Kill();
        // Frees the response still held for the dead client. The fault was set for one request, so
        // the next client's request for this archive goes through.
        _h.Files.ReleaseHeld();

        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        Assert.True(_h.DownloadAndWait());
        AssertUpdated();
        Assert.Single(_h.Files.RequestsFor(diff.Archives[0]));
        // Two requests: the one cut by the kill and the one from the second start.
        Assert.Equal(2, _h.Files.RequestsFor(diff.Archives[1]).Count);
    }

    [Fact]
    public void Killed_during_extraction_the_next_start_extracts_only_what_is_missing()
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2);
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        using var gate = new ManualResetEventSlim();
        var started = new List<string>();
        // The hook runs on an extraction thread while the test polls the list, hence the lock on
        // both sides.
        Unzip.s_beforeArchive = path =>
        {
            lock (started) started.Add(UpdateArchives.NameOfPath(path));
            if (path.EndsWith(diff.Archives[1], StringComparison.Ordinal)) gate.Wait(TimeSpan.FromSeconds(30));
        };
        var run = _h.Download();
        _h.RunUntil(() => { lock (started) return started.Count == 2; }, "the second archive's extraction");
        // Seeing the second archive begin does not show that the first is recorded. Killing before
        // the record is written would make the next start extract the first one again.
        _h.RunUntil(() => Pref("unzipupdate_" + NewVersion).Contains(diff.Archives[0]), "the first archive recorded as extracted");
        Assert.Null(run());
        _h.Kill();
        gate.Set();

        _h.StartClient();
        var second = new List<string>();
        // Replaces the first hook, so the list holds only what the second client extracts and
        // nothing blocks.
        Unzip.s_beforeArchive = path => { lock (second) second.Add(UpdateArchives.NameOfPath(path)); };
        Assert.True(_h.CheckAndWait());
        Assert.True(_h.DownloadAndWait());
        AssertUpdated();
        Assert.Equal(new[] { diff.Archives[1] }, second);
        Assert.All(diff.Archives, a => Assert.Single(_h.Files!.RequestsFor(a)));
    }

    /// <summary>
    /// The status picks the text from the harness's hints: 4 gives the store hint and 8 the
    /// download hint. In both cases confirming opens the scenario's store address.
    /// </summary>
    [Theory]
    [InlineData(4, "请到商店更新")]
    [InlineData(8, "请下载新包")]
    public void Package_update_status_shows_its_warning_and_the_confirm_opens_the_store(int status, string content)
    {
        _h.Serve(new UpdateScenario { Status = status, StoreUrl = "market://details?id=game", Version = "2.0.0" });
        _h.StartClient();
        var result = _h.Check();
        _h.RunUntil(() => _h.Warnings.Count > 0, "the warning");
        var w = Assert.Single(_h.Warnings);
        Assert.Equal(("提示", content, "确定"), (w.title, w.content, w.sure));
        w.onSure!();
        Assert.Equal(new[] { "market://details?id=game" }, _h.Activity!.StoreUpdates);
        _h.Host!.RunFrames(10);
        // The check does not report even after the confirm, so the start stays held and the stored
        // version is unchanged.
        Assert.Null(result());
        Assert.Equal(UpdateHarness.InstallVersion, Pref("resVersion"));
    }

    [Fact]
    public void Back_update_downloads_and_extracts_in_the_background_and_is_not_repeated()
    {
        var diff = _h.Publish(OldSet, NewSet, NewVersion, archives: 2, back: true);
        _h.StartClient();
        // False means that the start has nothing to wait for: the archives arrive in the
        // background, and the version is stored by the time the check returns.
        Assert.False(_h.CheckAndWait());
        Assert.Equal(NewVersion, Pref("resVersion"));
        _h.RunUntil(() => Pref("hasBackUpdated_" + UpdateHarness.InstallVersion) == "True", "the back update");
        Assert.False(_h.Manager.backUpdating);
        Assert.True(_h.Manager.hasBackUpdated());
        foreach (var path in new[] { "lua/lua.uab", "ui_main.uab", "ui/new.uab" })
            Assert.Equal(NewSet[path], File.ReadAllBytes(Path.Combine(_h.ResRoot, path)));
        Assert.False(Directory.Exists(Path.Combine(_h.Persistent, "backdownload")));
        Assert.Equal("<absent>", Pref("backUpdated_" + UpdateHarness.InstallVersion));
        Assert.Contains("ui/new.uab,", File.ReadAllText(Path.Combine(_h.ResRoot, "fileInfos.txt")));
        // A background update must not send download progress, which would bring up the panel's
        // texts during play.
        Assert.DoesNotContain(_h.Messages, m => m.id == SysMsgDef.Notify_ShowDown);

        // Later answers offering the same archives start nothing, and the request says it is done.
        Assert.False(_h.CheckAndWait());
        _h.Host!.RunFrames(30);
        Assert.All(diff.Archives, a => Assert.Single(_h.Files!.RequestsFor(a)));
        // Index 1 is the second check's request, where field 5 has to be 1 now that the background
        // update is done.
        Assert.True(_h.Game.RequestLog.Named("CheckResource")[1].Fields!.Single(f => f.Field == 5).Value == 1);
    }

    /// <summary>
    /// One entry name climbs out with `..`, the other is an absolute path. Either way the whole
    /// archive has to be refused.
    /// </summary>
    [Theory]
    [InlineData("../../escape.txt")]
    [InlineData("/tmp/rooted-escape.txt")]
    public void Hostile_archive_is_refused_with_nothing_written_outside_the_resource_folder(string entry)
    {
        var archives = Path.Combine(_h.UpdateDir, "archives");
        Directory.CreateDirectory(archives);
        using (var zip = ZipFile.Open(Path.Combine(archives, "evil.zip"), ZipArchiveMode.Create))
        {
            // A harmless entry goes first, so its absence from the resource folder later shows
            // that the archive was not installed in part.
            using (var w = new StreamWriter(zip.CreateEntry("fine.uab").Open())) w.Write("fine");
            using (var w = new StreamWriter(zip.CreateEntry(entry).Open())) w.Write("escaped");
        }
        _h.Serve(new UpdateScenario
        {
            Status = 1, Version = NewVersion, ArchiveFolder = archives,
            UpdateFiles = { new ScenarioArchive { Name = "evil.zip" } },
        });
        _h.StartClient();
        Assert.True(_h.CheckAndWait());
        Assert.False(_h.DownloadAndWait());
        Assert.Contains(_h.Errors, e => e.Contains("evil.zip") && (e.Contains("leaves the target") || e.Contains("rooted")));
        Assert.False(File.Exists("/tmp/rooted-escape.txt"));
        // The search starts at the parent of the persistent folder, so it covers the harness's
        // whole temporary tree.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_h.Persistent)!, "escape.txt", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(_h.ResRoot, "fine.uab")));
        Assert.Equal(UpdateHarness.InstallVersion, Pref("resVersion"));
        // A refused archive must be neither kept nor recorded as downloaded, or a later start
        // would take it for finished.
        Assert.False(File.Exists(Path.Combine(_h.Persistent, "download", "evil.zip")));
        Assert.DoesNotContain("evil.zip", Pref("updated_" + NewVersion));
    }
}
