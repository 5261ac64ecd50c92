/*
 * Exercises the worker pool and the multi-archive extraction built on threads, using small zips
 * made in a temporary folder of each test's own. Work finishes on other threads, so tests start
 * it, poll a condition with a time limit, and only then look at the files and flags. Success is
 * read from IsDone, while a failed run is awaited through IsSettled.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using Client.Library;

namespace Client.Tests.Resources;

public sealed class UnzipTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "unzip-" + Guid.NewGuid().ToString("N"));

    public UnzipTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes a zip from name and text pairs. A null text leaves an entry with no content, as used
    /// for the folder entry "a/". The archive is disposed before the file stream, which writes the
    /// zip's directory before the caller gets the path.
    /// </summary>
    private string MakeZip(string name, params (string entry, string? text)[] entries)
    {
        var path = Path.Combine(_dir, name);
        using var fs = File.Create(path);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            var e = zip.CreateEntry(entry);
            if (text is null) continue;
            // Closed at the end of each round, because a zip in Create mode refuses a new entry
            // while the previous one is open.
            using var w = new StreamWriter(e.Open());
            w.Write(text);
        }
        return path;
    }

    /// <summary>
    /// Polls every 5 ms and gives up after 20 seconds with false, so a stuck worker fails the
    /// assertion instead of hanging the run.
    /// </summary>
    private static bool WaitFor(Func<bool> cond)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!cond()) { if (sw.Elapsed.TotalSeconds > 20) return false; Thread.Sleep(5); }
        return true;
    }

    [Fact]
    public void Pool_hands_tasks_round_robin_and_runs_each_once()
    {
        var ran = new ConcurrentBag<(int task, string worker)>();
        // The pool is disposed straight after the last Run, so tasks still queued at that point
        // must run all the same.
        using (var pool = new Client.Library.ThreadPool(3))
            for (int i = 0; i < 4; i++)
            {
                // The lambda would otherwise share the loop variable and could record a later
                // value of i.
                var n = i;
                pool.Run(_ => ran.Add((n, Thread.CurrentThread.Name!)), null);
            }
        Assert.True(WaitFor(() => ran.Count == 4));
        // The bag keeps no order, so results are sorted by task. With three workers, tasks 0, 1
        // and 2 go to workers 0, 1 and 2, and task 3 wraps round to worker 0.
        var byTask = ran.OrderBy(r => r.task).Select(r => r.worker).ToArray();
        Assert.Equal(new[] { "unzip-0", "unzip-1", "unzip-2", "unzip-0" }, byTask);
    }

    [Fact]
    public void Pool_workers_end_after_dispose()
    {
        var pool = new Client.Library.ThreadPool(3);
        pool.Run(_ => { }, null);
        pool.Dispose();
        Assert.True(WaitFor(() => pool.Workers.All(w => !w.thread.IsAlive)));
    }

    [Fact]
    public void Extracts_every_archive_with_folders_and_reports_done()
    {
        var archives = new List<string>
        {
            MakeZip("one.zip", ("a/", null), ("a/b.txt", "bee")),
            MakeZip("two.zip", ("c.txt", "sea")),
            MakeZip("three.zip", ("d/e/f.txt", "eff")),
            MakeZip("four.zip", ("g.txt", "gee")),
        };
        var target = Path.Combine(_dir, "out");
        var done = new FileInfos();
        var unzip = new Unzip();
        unzip.ThreadingUnzip(archives, target, done, 3);
        Assert.True(WaitFor(() => unzip.IsDone));
        Assert.Equal("bee", File.ReadAllText(Path.Combine(target, "a", "b.txt")));
        Assert.Equal("sea", File.ReadAllText(Path.Combine(target, "c.txt")));
        Assert.Equal("eff", File.ReadAllText(Path.Combine(target, "d", "e", "f.txt")));
        // Archives finish in any order across the three workers, hence the sort before comparing.
        Assert.Equal(new[] { "four.zip", "one.zip", "three.zip", "two.zip" }, done.fileNames.OrderBy(x => x, StringComparer.Ordinal));
        Assert.InRange(unzip.Progress, 0f, 1.0001f);
        Assert.False(unzip.HasFailed);
    }

    [Fact]
    public void Empty_list_is_done_at_once()
    {
        var unzip = new Unzip();
        unzip.ThreadingUnzip(new List<string>(), Path.Combine(_dir, "empty"), new FileInfos(), 3);
        // No wait here: the flag must already be set when the call returns.
        Assert.True(unzip.IsDone);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("ok/../../evil.txt")]
    [InlineData("/tmp/evil-abs.txt")]
    public void Hostile_entry_fails_its_archive_and_writes_nothing(string hostile)
    {
        var zip = MakeZip("bad.zip", ("fine.txt", "fine"), (hostile, "evil"));
        var target = Path.Combine(_dir, "res");
        var unzip = new Unzip();
        var done = new FileInfos();
        unzip.ThreadingUnzip(new List<string> { zip }, target, done, 2);
        Assert.True(WaitFor(() => unzip.IsSettled));
        Assert.True(unzip.HasFailed);
        Assert.False(unzip.IsDone);
        Assert.Empty(done.fileNames);
        // The harmless entry comes first in the archive, yet it must be absent too: one bad name
        // rejects the whole archive.
        Assert.False(File.Exists(Path.Combine(target, "fine.txt")));
        // From the target "res", both "../evil.txt" and "ok/../../evil.txt" resolve to this path,
        // one level above it.
        Assert.False(File.Exists(Path.Combine(_dir, "evil.txt")));
        Assert.False(File.Exists("/tmp/evil-abs.txt"));
    }

    [Fact]
    public void Skip_list_paths_are_not_extracted_again()
    {
        var target = Path.Combine(_dir, "skip") + "/";
        Directory.CreateDirectory(target);
        File.WriteAllText(target + "keep.txt", "old");
        // The skip list lies in the target folder and holds one full path per line, built with the
        // same "/" as the target.
        File.WriteAllText(target + Unzip.haveUpListFileName, target + "keep.txt\n");
        var zip = MakeZip("s.zip", ("keep.txt", "new"), ("other.txt", "x"));
        var unzip = new Unzip();
        unzip.ThreadingUnzip(new List<string> { zip }, target.TrimEnd('/'), new FileInfos(), 1);
        Assert.True(WaitFor(() => unzip.IsDone));
        Assert.Equal("old", File.ReadAllText(target + "keep.txt"));
        Assert.Equal("x", File.ReadAllText(target + "other.txt"));
    }
}
