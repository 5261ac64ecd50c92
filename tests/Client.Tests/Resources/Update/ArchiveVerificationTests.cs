/*
 * Checks that an archive counts as extracted only if its entries pass the checksum, declared size,
 * file list and free space checks. Tests build a zip, often damage it or supply a false list or a
 * small disk, run it through Extract, and read the flags, errors and remaining files. Disk probe
 * and entry hook are static, so the reset in constructor and Dispose keeps one test's settings
 * from the next. Two tests start the extraction themselves because they must act while it runs.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Client.Library;
using Client.Tests.Support;

namespace Client.Tests.Resources.Update;

/// <summary>What the extraction workers check of every entry before an archive counts as extracted.</summary>
public sealed class ArchiveVerificationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "verify-" + Guid.NewGuid().ToString("N"));

    public ArchiveVerificationTests()
    {
        Directory.CreateDirectory(_dir);
        // Tests assign static hooks and do not put them back themselves, so the reset runs both
        // before and after each one.
        Unzip.ResetForNewRun();
    }

    public void Dispose()
    {
        Unzip.ResetForNewRun();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes compressible text that is the same for the same size and seed. A row has at most 8
    /// characters, so the loop overshoots by at most 7, within the 16 spare; the surplus is cut to
    /// give exactly the size asked for.
    /// </summary>
    private static byte[] Text(int size, int seed)
    {
        var rnd = new Random(seed);
        var sb = new StringBuilder(size + 16);
        while (sb.Length < size) sb.Append("row ").Append(rnd.Next(1000)).Append('\n');
        return Encoding.ASCII.GetBytes(sb.ToString(0, size));
    }

    private string Zip(string name, params (string entry, byte[] data)[] entries)
    {
        var path = Path.Combine(_dir, name).Replace('\\', '/');
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, data) in entries)
        {
            using var s = zip.CreateEntry(entry, CompressionLevel.Optimal).Open();
            s.Write(data);
        }
        return path;
    }

    /// <summary>
    /// Runs one archive on one worker and returns once it has settled, whether it succeeded or
    /// failed. Callers must check the outcome themselves; only a run still going after 30 seconds
    /// fails here.
    /// </summary>
    private Unzip Extract(string archive, string target, IReadOnlyDictionary<string, SavedFileInfo>? expected = null)
    {
        var unzip = new Unzip { Expected = expected };
        unzip.ThreadingUnzip(new List<string> { archive }, target, new FileInfos(), 1);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!unzip.IsSettled && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(2);
        Assert.True(unzip.IsSettled, "the extraction did not settle");
        return unzip;
    }

    /// <summary>
    /// A refused extraction may never create its folder, and listing a missing folder would throw,
    /// so that counts as 0 bytes.
    /// </summary>
    private static long BytesUnder(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    [Fact]
    public void Crc32_matches_the_zip_checksum()
    {
        // This is the standard check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        var data = Text(100_003, 1);
        var crc = new Crc32();
        // Feeding 7 bytes and then the other 99,996 shows that the running value carries over
        // between calls.
        crc.Append(data.AsSpan(0, 7));
        crc.Append(data.AsSpan(7));
        var archive = Zip("crc.zip", ("a.txt", data));
        using var zip = ZipFile.OpenRead(archive);
        Assert.Equal(zip.Entries[0].Crc32, crc.Value);
    }

    [Theory]
    [InlineData(ZipDamage.Kind.FlippedCrc, "CRC-32")]
    [InlineData(ZipDamage.Kind.DeflateCutShort, "")]
    [InlineData(ZipDamage.Kind.DeclaredSizeBelowData, "CRC-32")]
    [InlineData(ZipDamage.Kind.CentralSizeLie, "CRC-32")]
    [InlineData(ZipDamage.Kind.CorruptLocalHeader, "")]
    public void A_damaged_entry_fails_its_archive_and_leaves_no_file_of_it(ZipDamage.Kind kind, string reason)
    {
        var good = Text(20_000, 2);
        var bad = Text(60_000, 3);
        var archive = Zip("damaged.zip", ("good.uab", good), ("ui/bad.uab", bad));
        // Only the second entry is damaged. The good one before it may stay on disk, but the
        // archive as a whole must still fail.
        ZipDamage.ApplyToFile(archive, kind, "ui/bad.uab");
        var target = Path.Combine(_dir, "out");
        var unzip = Extract(archive, target);
        Assert.True(unzip.HasFailed, kind.ToString());
        Assert.False(unzip.IsDone);
        Assert.Empty(unzip.Completed);
        Assert.Contains(reason, Assert.Single(unzip.Errors));
        Assert.False(File.Exists(Path.Combine(target, "ui", "bad.uab")), "the damaged entry's partial file stayed");
    }

    [Fact]
    public void An_undamaged_archive_passes_every_check_including_the_file_list()
    {
        var a = Text(30_000, 4);
        var archive = Zip("ok.zip", ("a.uab", a), ("d/", Array.Empty<byte>()), ("d/empty.uab", Array.Empty<byte>()));
        // The list may name files the archive lacks, and the archive may hold a folder entry the
        // list lacks; neither is a mismatch. An empty file is still compared, with size 0 and the
        // digest of no data.
        var expected = new Dictionary<string, SavedFileInfo>
        {
            ["a.uab"] = new() { filePath = "a.uab", md5 = Convert.ToHexStringLower(MD5.HashData(a)), size = a.Length },
            ["d/empty.uab"] = new() { filePath = "d/empty.uab", md5 = Convert.ToHexStringLower(MD5.HashData(Array.Empty<byte>())), size = 0 },
            ["not/in/archive.uab"] = new() { filePath = "not/in/archive.uab", md5 = new string('0', 32), size = 5 },
        };
        var target = Path.Combine(_dir, "ok");
        var unzip = Extract(archive, target, expected);
        Assert.True(unzip.IsDone, string.Join("; ", unzip.Errors));
        Assert.Equal(a, File.ReadAllBytes(Path.Combine(target, "a.uab")));
        Assert.Equal(0, new FileInfo(Path.Combine(target, "d", "empty.uab")).Length);
    }

    /// <summary>
    /// The file is 30,000 bytes in each row. The first row has the right size and a wrong digest,
    /// the last a right digest and a wrong size, so neither check can stand in for the other.
    /// </summary>
    public static TheoryData<string, string, long, string> ListMismatches => new()
    {
        { "wrong digest", new string('a', 32), 30_000, "MD5" },
        { "wrong size", "", 29_999, "the file list gives 29999" },
        { "digest right, size wrong", "RIGHT", 12, "the file list gives 12" },
    };

    [Theory]
    [MemberData(nameof(ListMismatches))]
    public void A_file_that_differs_from_the_answer_file_list_fails_its_archive(string what, string md5, long size, string reason)
    {
        var a = Text(30_000, 5);
        var archive = Zip("listed.zip", ("lua/a.uab", a));
        // "RIGHT" is a marker: the file's bytes exist only inside the test, so the true digest is
        // filled in here.
        if (md5 == "RIGHT") md5 = Convert.ToHexStringLower(MD5.HashData(a));
        var expected = new Dictionary<string, SavedFileInfo> { ["lua/a.uab"] = new() { filePath = "lua/a.uab", md5 = md5, size = size } };
        var target = Path.Combine(_dir, "listed");
        var unzip = Extract(archive, target, expected);
        Assert.True(unzip.HasFailed, what);
        Assert.Contains(reason, Assert.Single(unzip.Errors));
        Assert.False(File.Exists(Path.Combine(target, "lua", "a.uab")));
    }

    /// <summary>
    /// Reports the same free space however often it is asked and however much has been written.
    /// Workers may ask at the same time, hence the lock around the list.
    /// </summary>
    private sealed class LittleSpace(long bytes) : IFreeSpaceProbe
    {
        public List<string> Asked { get; } = new();
        public long? AvailableBytes(string folder)
        {
            lock (Asked) Asked.Add(folder);
            return bytes;
        }
    }

    [Fact]
    public void A_zip_bomb_on_a_small_disk_is_refused_before_anything_is_written()
    {
        // 64 MB of zeros packs into well under a megabyte.
        var archive = Zip("bomb.zip", ("small.uab", Text(1000, 6)), ("bomb.uab", new byte[64 * 1024 * 1024]));
        Assert.InRange(new FileInfo(archive).Length, 1, 1024 * 1024);
        var disk = new LittleSpace(16 * 1024 * 1024);
        Unzip.s_freeSpace = disk;
        var target = Path.Combine(_dir, "bomb");
        var unzip = Extract(archive, target);
        Assert.True(unzip.HasFailed);
        // The sum covers the whole archive: 67,108,864 for the zeros plus 1,000 for the small
        // file. The check therefore comes before the first entry, and even small.uab, which would
        // fit, is not written.
        Assert.Contains("declares 67109864 bytes, the disk has 16777216 free", Assert.Single(unzip.Errors));
        Assert.Equal(0, BytesUnder(target));
        Assert.NotEmpty(disk.Asked);
    }

    [Fact]
    public void Archives_extracting_side_by_side_cannot_each_count_the_same_free_space()
    {
        // Either archive fits alone in 15 MB but not both. Once one has claimed its 10 MB, the
        // other must see 5 MB free, although the probe still says 15.
        const int size = 10 * 1024 * 1024;
        var archives = new List<string> { Zip("a.zip", ("a.uab", new byte[size])), Zip("b.zip", ("b.uab", new byte[size])) };
        Unzip.s_freeSpace = new LittleSpace(15 * 1024 * 1024);
        using var gate = new ManualResetEventSlim();
        // Swapped atomically, so just the first caller of the hook waits at the gate and any later
        // one passes.
        var first = 0;
        // The first archive to write holds its claim until the other one has been refused.
        ArchiveExtractor.s_duringEntry = (_, _) => { if (Interlocked.Exchange(ref first, 1) == 0) gate.Wait(TimeSpan.FromSeconds(30)); };
        var unzip = new Unzip();
        unzip.ThreadingUnzip(archives, Path.Combine(_dir, "both"), new FileInfos(), 2);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!unzip.HasFailed && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(2);
        // Opened only after the refusal was seen or the wait ran out; the archive held at the gate
        // can now finish.
        gate.Set();
        while (!unzip.IsSettled && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(2);
        Assert.Single(unzip.Completed);
        Assert.Contains($"declares {size} bytes, the disk has {5 * 1024 * 1024} free", Assert.Single(unzip.Errors));
    }

    [Fact]
    public void A_bomb_that_declares_a_small_size_never_writes_past_it()
    {
        var archive = Zip("liar.zip", ("bomb.uab", new byte[32 * 1024 * 1024]));
        ZipDamage.ApplyToFile(archive, ZipDamage.Kind.DeclaredSizeBelowData);
        // Read back from the damaged zip, since this is the size the extractor gets to see and
        // must not exceed.
        long declared;
        using (var zip = ZipFile.OpenRead(archive)) declared = zip.Entries[0].Length;
        long largest = 0;
        var target = Path.Combine(_dir, "liar");
        // The file is gone once extraction has failed, so its size can only be sampled while it is
        // written. The watcher keeps the largest length seen, and ignores an IOException because
        // the file may vanish between the two calls.
        var watch = new Thread(() =>
        {
            var file = Path.Combine(target, "bomb.uab");
            for (int i = 0; i < 2000 && !Volatile.Read(ref _stopWatching); i++)
            {
                try { if (File.Exists(file)) largest = Math.Max(largest, new FileInfo(file).Length); } catch (IOException) { }
                Thread.Sleep(1);
            }
        });
        watch.Start();
        var unzip = Extract(archive, target);
        Volatile.Write(ref _stopWatching, true);
        // The join must come before largest is read, so that the watcher has made its last update.
        watch.Join();
        Assert.True(unzip.HasFailed);
        Assert.InRange(largest, 0, declared);
        Assert.Equal(0, BytesUnder(target));
    }

    /// <summary>
    /// Ends the watcher before its 2000 rounds are up. Written by the test thread and read by the
    /// watcher, hence the Volatile calls.
    /// </summary>
    private bool _stopWatching;

    [Fact]
    public void Progress_moves_through_intermediate_values_in_proportion_to_the_archive()
    {
        // Equal sizes with different seeds compress to nearly equal lengths, so each entry is
        // worth about a sixth of the progress.
        var entries = Enumerable.Range(0, 6).Select(i => ($"f{i}.uab", Text(200_000, 10 + i))).ToArray();
        var archive = Zip("progress.zip", entries);
        var seen = new List<float>();
        Unzip? unzip = null;
        // The hook captures the variable, not its value, so it can be set before the object
        // exists. It must be in place before ThreadingUnzip starts the worker.
        ArchiveExtractor.s_duringEntry = (_, _) => { lock (seen) seen.Add(unzip?.Progress ?? -1); };
        unzip = new Unzip();
        unzip.ThreadingUnzip(new List<string> { archive }, Path.Combine(_dir, "progress"), new FileInfos(), 1);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!unzip.IsSettled && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(2);
        Assert.True(unzip.IsDone);
        Assert.Equal(6, seen.Count);
        // Before each entry the share of the entries already written: 0, about 1/6, 2/6, ...
        for (int i = 1; i < 6; i++) Assert.InRange(seen[i], i / 6f - 0.05f, i / 6f + 0.03f);
        // Progress may end a little under 1, because zip headers and the directory are part of the
        // archive's length but belong to no entry's data.
        Assert.InRange(unzip.Progress, 0.9f, 1.0001f);
    }
}
