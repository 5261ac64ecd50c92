using Engine;

namespace Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
            Assert.Equal(3, StoredPrefs.GetInt("s", 3));
            Assert.False(StoredPrefs.HasKey("missing"));
            StoredPrefs.DeleteKey("n");
            Assert.Equal(-1, StoredPrefs.GetInt("n", -1));
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Corrupt_prefs_file_is_kept_aside_and_the_run_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, StoredPrefs.FileName), "{not json");
        using var host = NewHost();
        Assert.False(StoredPrefs.HasKey("x"));
        Assert.True(File.Exists(Path.Combine(_dir, StoredPrefs.FileName + ".corrupt")));
    }

    [Fact]
    public void Log_is_mirrored_one_line_per_entry_and_bad_format_stands_as_written()
    {
        using (var host = NewHost())
        {
            EngineLog.Info("hello {0}", "world");
            EngineLog.Warning("braces {not a format} here", 1);
            EngineLog.Error("two\nlines");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, "client.log"));
        Assert.Contains(lines, l => l.Contains("INFO hello world"));
        Assert.Contains(lines, l => l.Contains("WARNING braces {not a format} here"));
        Assert.Contains(lines, l => l.Contains("ERROR two\\nlines"));
    }

    [Fact]
    public void The_previous_run_s_log_is_kept_as_client_log_1_and_finer_levels_are_named_once()
    {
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
        Assert.True(host.RunUntilReal(() => ok.IsDone && uri.IsDone && missing.IsDone));
        Assert.Null(ok.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, ok.Bytes);
        Assert.Equal(new byte[] { 1, 2, 3 }, uri.Bytes);
        Assert.NotNull(missing.Error);
        Assert.Null(missing.Bytes);
    }
}
