/*
 * Checks what the engine keeps on disk or reads from it: stored preferences, the mirrored client
 * log, and files fetched through web requests. A test starts a headless host on a private
 * temporary folder, works through the static engine classes, and then looks at the files directly
 * or starts another host on the same folder to see what survived. Disposing a host ends a run, so
 * the nesting of the using blocks decides what counts as one run. Some tests prepare a damaged
 * file or a blocked path before the host starts, because loading and clean-up happen at start.
 */
using Engine;

namespace Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own folder, while
    /// hosts started within one test share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never created is
        // ignored here too, as is a file still held open.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private HeadlessHost NewHost() => new(new HostOptions { PersistentPath = _dir, MirrorLog = true });

    [Fact]
    public void Prefs_are_flushed_at_the_end_of_the_frame_that_changed_them()
    {
        using (var host = NewHost())
        {
            StoredPrefs.SetInt("n", 7);
            StoredPrefs.SetFloat("f", 1.5f);
            StoredPrefs.SetString("s", "网络");
            // One frame is enough to bring the three changes to disk; the host is still running
            // when the file is read.
            host.RunFrames(1);
            // A crash now (no dispose, no quit) must not lose the values: read the file directly.
            var text = File.ReadAllText(Path.Combine(_dir, StoredPrefs.FileName));
            Assert.Contains("网络", text);
        }
        using (NewHost())
        {
            Assert.Equal(7, StoredPrefs.GetInt("n"));
            Assert.Equal(1.5f, StoredPrefs.GetFloat("f"));
            Assert.Equal("网络", StoredPrefs.GetString("s"));
            // "s" holds a string, so reading it as an int gives the caller's default of 3, not an
            // exception or a converted value.
            Assert.Equal(3, StoredPrefs.GetInt("s", 3));
            Assert.False(StoredPrefs.HasKey("missing"));
            StoredPrefs.DeleteKey("n");
            Assert.Equal(-1, StoredPrefs.GetInt("n", -1));
        }
        // Writes go through temporary files, and a finished one must leave none behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_start_removes_temporary_files_that_killed_writes_left_and_keeps_those_of_running_writers()
    {
        Directory.CreateDirectory(_dir);
        // Builds the name of a write in progress. The process id inside it is what lets a later
        // start tell a dead writer from a running one.
        string Temp(int pid) => Path.Combine(_dir, $".{StoredPrefs.FileName}.{pid}.{Guid.NewGuid():N}.tmp");
        var dead = Temp(int.MaxValue - 1);
        // This process is running, yet its own leftover has to go as well: the file is there
        // before the host starts, so no write of this run can own it.
        var own = Temp(Environment.ProcessId);
        var live = Temp(1);
        // Ends in .tmp but lacks the preferences file name and process id, so the clean-up must
        // not touch it.
        var unrelated = Path.Combine(_dir, ".notes.tmp");
        foreach (var f in new[] { dead, own, live, unrelated }) File.WriteAllText(f, "{");
        using (NewHost())
        {
            Assert.False(File.Exists(dead));
            Assert.False(File.Exists(own));
            Assert.True(File.Exists(unrelated));
            // Whether process 1 exists depends on the platform, so the expected result is looked
            // up at run time. GetProcessById throws ArgumentException when no process has that id.
            bool pid1Runs;
            try { using var p = System.Diagnostics.Process.GetProcessById(1); pid1Runs = !p.HasExited; }
            catch (ArgumentException) { pid1Runs = false; }
            Assert.Equal(pid1Runs, File.Exists(live));
        }
    }

    [Fact]
    public void Corrupt_prefs_file_is_kept_aside_and_the_run_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, StoredPrefs.FileName), "{not json");
        // Loading happens while the host starts, so the broken file must already be in place.
        using var host = NewHost();
        Assert.False(StoredPrefs.HasKey("x"));
        Assert.True(File.Exists(Path.Combine(_dir, StoredPrefs.FileName + ".corrupt")));
    }

    [Fact]
    public void One_unreadable_value_loses_only_its_key_and_the_file_is_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        // "lang" holds a string that is not UTF-8 and "odd" no value of a known kind; the other keys read.
        var bytes = new List<byte>();
        bytes.AddRange("{\"version\":{\"s\":\"1.0.3\"},\"lang\":{\"s\":\"a"u8.ToArray());
        // The byte 0xFF can never occur in UTF-8. It sits inside the string of "lang", so the JSON
        // structure around it stays intact and the later keys can still be found.
        bytes.Add(0xFF);
        bytes.AddRange("\"},\"odd\":{\"x\":1},\"login\":{\"i\":0},\"vol\":{\"f\":0.5}}"u8.ToArray());
        File.WriteAllBytes(Path.Combine(_dir, StoredPrefs.FileName), bytes.ToArray());
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Type == LogType.Error) errors.Add(e.Message); }
        // Attached before the host starts, because the error is raised during loading. The event
        // is static, so the finally block has to detach the listener or it would go on collecting
        // during other tests.
        EngineLog.LogMessage += Listen;
        try
        {
            using var host = NewHost();
            Assert.Equal("1.0.3", StoredPrefs.GetString("version"));
            // The stored value is 0 and the default -1, so a lost key could not pass as a stored
            // zero.
            Assert.Equal(0, StoredPrefs.GetInt("login", -1));
            Assert.Equal(0.5f, StoredPrefs.GetFloat("vol"));
            Assert.False(StoredPrefs.HasKey("lang"));
            Assert.False(StoredPrefs.HasKey("odd"));
        }
        finally { EngineLog.LogMessage -= Listen; }
        Assert.True(File.Exists(Path.Combine(_dir, StoredPrefs.FileName + ".corrupt")));
        // The file was written again without the broken entries: the next start reads cleanly.
        var rewritten = File.ReadAllText(Path.Combine(_dir, StoredPrefs.FileName));
        Assert.Contains("1.0.3", rewritten);
        Assert.DoesNotContain("odd", rewritten);
        // The two lost keys are reported in one message, which names them and leaves out a key
        // that was read.
        var said = Assert.Single(errors, e => e.Contains("Stored preferences"));
        Assert.Contains("lang", said);
        Assert.Contains("odd", said);
        Assert.DoesNotContain("version", said);
    }

    [Fact]
    public void An_unwritable_persistent_folder_starts_the_host_and_says_so_on_standard_error()
    {
        // A file where the folder should be: no one, root included, can create the folder.
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        var oldError = Console.Error;
        var stderr = new StringWriter();
        // Console.Error is shared by the process. It is swapped before the host starts, since the
        // problem is found at start, and put back in finally even when an assertion fails.
        Console.SetError(stderr);
        try
        {
            using var host = new HeadlessHost(new HostOptions { PersistentPath = folder, MirrorLog = true });
            Assert.NotNull(StoragePaths.PersistentProblem);
            EngineLog.Info("still logging");
            // Without a writable folder the preferences still work in memory: the value survives
            // three frames although no file can take it.
            StoredPrefs.SetInt("n", 1);
            host.RunFrames(3);
            Assert.Equal(1, StoredPrefs.GetInt("n"));
        }
        finally { Console.SetError(oldError); }
        var text = stderr.ToString();
        Assert.Contains($"The data folder {folder} cannot be written", text);
        Assert.False(Directory.Exists(folder));
        // The problem is static state, and a later start on a usable folder must clear it.
        using (NewHost()) Assert.Null(StoragePaths.PersistentProblem);
    }

    [Fact]
    public void Log_is_mirrored_one_line_per_entry_and_bad_format_stands_as_written()
    {
        using (var host = NewHost())
        {
            EngineLog.Info("hello {0}", "world");
            // An argument is passed, so formatting is attempted, but {not a format} is no valid
            // placeholder. The text must come out unchanged and not throw.
            EngineLog.Warning("braces {not a format} here", 1);
            EngineLog.Error("two\nlines");
        }
        // Read after the host is disposed, when the run has ended.
        var lines = File.ReadAllLines(Path.Combine(_dir, "client.log"));
        Assert.Contains(lines, l => l.Contains("INFO hello world"));
        Assert.Contains(lines, l => l.Contains("WARNING braces {not a format} here"));
        // The line break is written as a backslash and an n, which keeps one entry on one line.
        Assert.Contains(lines, l => l.Contains("ERROR two\\nlines"));
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_as_client_log_1_and_finer_levels_are_named_once()
    {
        // Each start moves the existing client.log to client.log.1 and replaces the older one.
        // After three runs the third is current, the second is previous and the first is gone.
        using (NewHost()) EngineLog.Info("first run");
        using (NewHost())
        {
            EngineLog.Info("second run");
            EngineLog.Leveled(LogType.Info, "Verbose", "greeting {0}", "sent");
        }
        using (NewHost()) EngineLog.Info("third run");
        var current = File.ReadAllText(Path.Combine(_dir, "client.log"));
        var previous = File.ReadAllLines(Path.Combine(_dir, "client.log.1"));
        Assert.Contains("third run", current);
        Assert.DoesNotContain("second run", current);
        Assert.Contains(previous, l => l.Contains("INFO second run"));
        // The finer level name stands in capitals directly before the formatted message.
        Assert.Contains(previous, l => l.EndsWith(" VERBOSE greeting sent", StringComparison.Ordinal));
        Assert.DoesNotContain(previous, l => l.Contains("first run"));
    }

    [Fact]
    public void Web_request_reads_packaged_files_and_reports_missing_ones()
    {
        using var host = NewHost();
        var path = Path.Combine(_dir, "a.bin");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        var ok = WebRequest.Get(path).Send();
        var uri = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        var missing = WebRequest.Get(Path.Combine(_dir, "nope.bin")).Send();
        // Requests finish while frames run, so the host is driven until the three are done, the
        // failing one included.
        Assert.True(host.RunUntilReal(() => ok.IsDone && uri.IsDone && missing.IsDone));
        Assert.Null(ok.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, ok.Bytes);
        Assert.Equal(new byte[] { 1, 2, 3 }, uri.Bytes);
        // A missing file ends the request with an error and null bytes; it neither throws nor
        // leaves the request pending.
        Assert.NotNull(missing.Error);
        Assert.Null(missing.Bytes);
    }
}
