/*
 * Checks that one large archive written by several threads ends as if a single thread had written
 * it: same files, same first error, same winner for a repeated path. LargeZip builds the archive
 * from NameOf and Data, which depend only on the index, so tests recompute the expected bytes
 * instead of keeping them. Extract runs it with one archive worker, so any further threads come
 * from splitting the entries. The static entry hook lets tests count entries, see threads and
 * abort midway; constructor and Dispose reset static state around each test.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using Client.Library;
using Client.Tests.Support;

namespace Client.Tests.Resources.Update;

/// <summary>How the workers write an archive's files: a large archive split across threads, behaving as one thread would.</summary>
public sealed class ArchiveWritingTests : IDisposable
{
    /// <summary>
    /// Must be large enough for the extractor to split the archive, or the thread count assertion
    /// fails. Tests also use indexes counted back from the end, such as Files - 100 = 1100.
    /// </summary>
    private const int Files = 1200;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "writing-" + Guid.NewGuid().ToString("N"));

    public ArchiveWritingTests()
    {
        Directory.CreateDirectory(_dir);
        Unzip.ResetForNewRun();
    }

    public void Dispose()
    {
        Unzip.ResetForNewRun();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Puts a hundred files in each folder: 250 gives "d02/f0250.uab" and 1199 gives
    /// "d11/f1199.uab".
    /// </summary>
    private static string NameOf(int i) => $"d{i / 100:00}/f{i:0000}.uab";

    /// <summary>
    /// The index is the random seed, so the same call gives the same bytes again when the result is
    /// compared.
    /// </summary>
    private static byte[] Data(int i, int size = 1024)
    {
        var data = new byte[size];
        new Random(i).NextBytes(data);
        return data;
    }

    /// <summary>An archive of <see cref="Files"/> small files in twelve folders, then the extra entries given.</summary>
    private string LargeZip(string name, params (string entry, byte[] data)[] extra)
    {
        var path = Path.Combine(_dir, name).Replace('\\', '/');
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // Extras come last, so file i is also entry i. An extra with a name already used becomes a
        // second entry of that name.
        foreach (var (entry, data) in Enumerable.Range(0, Files).Select(i => (NameOf(i), Data(i))).Concat(extra))
        {
            using var s = zip.CreateEntry(entry, CompressionLevel.Fastest).Open();
            s.Write(data);
        }
        return path;
    }

    /// <summary>
    /// Returns after success or failure alike and leaves the verdict to the caller; only a run not
    /// settled in 60 seconds fails here.
    /// </summary>
    private static Unzip Extract(string archive, string target, IReadOnlyDictionary<string, SavedFileInfo>? expected = null, bool durable = false)
    {
        var unzip = new Unzip { Expected = expected, Durable = durable };
        unzip.ThreadingUnzip(new List<string> { archive }, target, new FileInfos(), 1);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!unzip.IsSettled && sw.Elapsed.TotalSeconds < 60) Thread.Sleep(2);
        Assert.True(unzip.IsSettled, "the extraction did not settle");
        return unzip;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_file_of_a_large_archive_is_written_and_checked_on_several_threads(bool durable)
    {
        var archive = LargeZip("large.zip");
        var expected = Enumerable.Range(0, Files).ToDictionary(NameOf,
            i => new SavedFileInfo { filePath = NameOf(i), md5 = Convert.ToHexStringLower(MD5.HashData(Data(i))), size = 1024 });
        // Serves as a set of thread ids. The hook runs on several threads at once, so it needs a
        // concurrent collection and an interlocked counter.
        var threads = new ConcurrentDictionary<int, int>();
        var entries = 0;
        ArchiveExtractor.s_duringEntry = (_, _) =>
        {
            threads.TryAdd(Environment.CurrentManagedThreadId, 0);
            Interlocked.Increment(ref entries);
        };
        var target = Path.Combine(_dir, "large");
        var unzip = Extract(archive, target, expected, durable);
        Assert.True(unzip.IsDone, string.Join("; ", unzip.Errors));
        // Exact equality shows that the threads neither skipped an entry nor took one twice.
        Assert.Equal(Files, entries);
        for (int i = 0; i < Files; i++) Assert.Equal(Data(i), File.ReadAllBytes(Path.Combine(target, NameOf(i))));
        // Each entry counts its compressed share of the archive file, whichever thread wrote it.
        double shares;
        using (var zip = ZipFile.OpenRead(archive)) shares = zip.Entries.Sum(e => (double)e.CompressedLength) / new FileInfo(archive).Length;
        Assert.InRange(unzip.Progress, shares - 0.001, shares + 0.001);
        // With one entry thread configured there is nothing to split, so the check would fail
        // without cause.
        if (Unzip.EntryThreads > 1) Assert.True(threads.Count > 1, "the archive was written on one thread");
    }

    public static TheoryData<int[], int> Damaged => new()
    {
        { new[] { Files - 100 }, Files - 100 },
        // Both entries fail: the archive reports the first in archive order, as one thread would.
        { new[] { 5, Files - 100 }, 5 },
        { new[] { Files - 100, Files - 1 }, Files - 100 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_large_archive_fails_with_its_first_damaged_entry_and_leaves_no_damaged_file(int[] damaged, int reported)
    {
        var archive = LargeZip("damaged.zip");
        foreach (var i in damaged) ZipDamage.ApplyToFile(archive, ZipDamage.Kind.FlippedCrc, NameOf(i));
        var target = Path.Combine(_dir, "damaged");
        var unzip = Extract(archive, target);
        Assert.True(unzip.HasFailed);
        Assert.Empty(unzip.Completed);
        var error = Assert.Single(unzip.Errors);
        Assert.Contains($"entry {NameOf(reported)} fails its CRC-32 check", error);
        // Later damaged entries must leave no file either, even when another thread had already
        // started on them.
        foreach (var i in damaged) Assert.False(File.Exists(Path.Combine(target, NameOf(i))), $"{NameOf(i)} stayed");
        // Every entry before the first damaged one was written.
        for (int i = 0; i < reported; i++) Assert.Equal(Data(i), File.ReadAllBytes(Path.Combine(target, NameOf(i))));
    }

    [Fact]
    public void A_path_named_twice_in_a_large_archive_holds_its_last_entry()
    {
        // The last entry has 700 bytes against 1024 for the first, so leftover bytes from the
        // first would show. Its seed lies outside 0 to 1199, so the content is not that of another
        // file.
        var last = Data(99_999, 700);
        var archive = LargeZip("twice.zip", (NameOf(0), last));
        var target = Path.Combine(_dir, "twice");
        var unzip = Extract(archive, target);
        Assert.True(unzip.IsDone, string.Join("; ", unzip.Errors));
        Assert.Equal(last, File.ReadAllBytes(Path.Combine(target, NameOf(0))));
        Assert.Equal(Data(Files - 1), File.ReadAllBytes(Path.Combine(target, NameOf(Files - 1))));
    }

    [Fact]
    public void An_abort_stops_every_thread_of_a_large_archive_and_fails_it()
    {
        var archive = LargeZip("abort.zip");
        Unzip? unzip = null;
        // A plain counter, changed and read only under the gate lock.
        var entries = 0;
        var gate = new object();
        // Counted and aborted under one lock, so the abort is in place before any later entry counts.
        ArchiveExtractor.s_duringEntry = (_, _) => { lock (gate) if (++entries == 50) unzip!.Abort(); };
        unzip = new Unzip();
        unzip.ThreadingUnzip(new List<string> { archive }, Path.Combine(_dir, "abort"), new FileInfos(), 1);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!unzip.IsSettled && sw.Elapsed.TotalSeconds < 60) Thread.Sleep(2);
        Assert.True(unzip.HasFailed);
        Assert.Empty(unzip.Completed);
        Assert.Contains("extraction aborted", Assert.Single(unzip.Errors));
        // Each thread stops at its next read: no more than one entry each after the abort.
        lock (gate) Assert.InRange(entries, 50, 50 + Unzip.EntryThreads);
    }

    /// <summary>
    /// One old file is longer than the 1000-byte entry and one shorter. The longer one shows
    /// whether its tail is cut off.
    /// </summary>
    [Theory]
    [InlineData(5000)]
    [InlineData(10)]
    public void A_file_already_in_the_folder_is_replaced_by_exactly_the_entry(int oldSize)
    {
        var target = Path.Combine(_dir, "over");
        Directory.CreateDirectory(Path.Combine(target, "ui"));
        File.WriteAllBytes(Path.Combine(target, "ui", "a.uab"), Data(1, oldSize));
        var data = Data(2, 1000);
        var archive = Path.Combine(_dir, "over.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("ui/a.uab").Open())
            s.Write(data);
        var unzip = Extract(archive, target);
        Assert.True(unzip.IsDone, string.Join("; ", unzip.Errors));
        Assert.Equal(data, File.ReadAllBytes(Path.Combine(target, "ui", "a.uab")));
    }
}
