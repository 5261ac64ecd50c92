using System.IO.Compression;
using System.Runtime.ExceptionServices;

namespace Client.Library;

/// <summary>
/// Extracts one archive into a folder, every entry checked as it is written (<see cref="EntryWriter"/>). Nothing is
/// written unless every entry name stays inside the folder and the declared sizes fit on the disk. A large archive is
/// split into runs of consecutive entries, each written on a thread of its own through its own reader of the file; the
/// archive then fails with the error of its first failing entry in archive order, as it would on one thread, and no run
/// starts an entry that comes after one already failed.
/// </summary>
internal sealed class ArchiveExtractor
{
    /// <summary>The least work worth a thread of its own, in bytes of output (see <see cref="Weight"/>).</summary>
    private const long MinPartWeight = 4L << 20;

    /// <summary>What creating, writing and closing one file costs, counted in bytes of output.</summary>
    private const long FileWeight = 16L << 10;

    private readonly ExtractionJob _job;
    private readonly IReadOnlyDictionary<string, SavedFileInfo>? _expected;
    private readonly DiskBudget _disk;
    private readonly ICollection<string> _skip;
    private readonly Func<bool> _aborted;
    private readonly ArchiveProgress _progress;
    private readonly int _maxParts;
    private readonly bool _durable;

    private readonly object _failGate = new();
    private Exception? _failure;
    private int _failedAt = int.MaxValue;

    /// <param name="maxParts">Threads the archive's entries may be written on at most.</param>
    /// <param name="durable">Whether the archive's files must be on the disk, not only in the cache, before it is done.</param>
    public ArchiveExtractor(ExtractionJob job, IReadOnlyDictionary<string, SavedFileInfo>? expected, DiskBudget disk,
        ICollection<string> skip, Func<bool> aborted, Action<float> report, int maxParts = 1, bool durable = false)
    {
        _durable = durable;
        _job = job;
        _expected = expected;
        _disk = disk;
        _skip = skip;
        _aborted = aborted;
        _progress = new ArchiveProgress(report);
        _maxParts = Math.Max(1, maxParts);
    }

    /// <summary>Runs on the worker before each entry's bytes are copied (tests hold or stop a run here).</summary>
    internal static Action<string, string>? s_duringEntry;

    public void Run()
    {
        using var fs = OpenArchive();
        long length = Math.Max(1, fs.Length);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Read);
        var entries = zip.Entries;
        var target = _job.Target;
        var root = Path.GetFullPath(target);
        long declared = 0;
        var paths = new string[entries.Count];
        // Refuse the whole archive before writing anything when one entry would land outside the target or would not fit.
        for (int i = 0; i < paths.Length; i++)
        {
            paths[i] = Unzip.CheckEntryName(entries[i].FullName, root);
            declared += entries[i].Length;
        }
        Directory.CreateDirectory(target);
        if (!_disk.TryClaim(target, declared, out var free))
            throw new InvalidDataException($"the archive declares {declared} bytes, the disk has {free} free");
        try
        {
            ExtractParts(zip, Split(entries, paths), length);
            // The files were written without a flush each: when asked, the archive counts as extracted once they are on the disk.
            if (_durable) DiskSync.Flush(target);
        }
        finally { _disk.Release(declared); }
    }

    private FileStream OpenArchive() => new(_job.Archive, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static long Weight(ZipArchiveEntry entry) => entry.Length + FileWeight;

    /// <summary>
    /// Where the runs of entries begin, with the entry count last: runs of about equal work, as many as the work is worth
    /// and the threads allow. Entries that name one path twice stay on one thread, so the last one wins as in order.
    /// </summary>
    private int[] Split(IReadOnlyList<ZipArchiveEntry> entries, string[] paths)
    {
        long total = 0;
        foreach (var entry in entries) total += Weight(entry);
        var parts = (int)Math.Clamp(total / MinPartWeight, 1, _maxParts);
        if (parts > 1 && NamesAPathTwice(paths)) parts = 1;
        var bounds = new int[parts + 1];
        bounds[parts] = entries.Count;
        long done = 0;
        for (int i = 0, k = 1; i < entries.Count && k < parts; i++)
        {
            done += Weight(entries[i]);
            while (k < parts && done >= total / parts * k) bounds[k++] = i + 1;
        }
        return bounds;
    }

    private static bool NamesAPathTwice(string[] paths)
    {
        // Ignoring case: on a file system that does, two such names are one file.
        var seen = new HashSet<string>(paths.Length, StringComparer.OrdinalIgnoreCase);
        foreach (var path in paths)
            if (!seen.Add(path.TrimEnd(Path.DirectorySeparatorChar))) return true;
        return false;
    }

    private void ExtractParts(ZipArchive zip, int[] bounds, long length)
    {
        var entries = zip.Entries;
        var helpers = new List<Thread>();
        try
        {
            for (int p = 1; p + 1 < bounds.Length; p++)
            {
                int start = bounds[p], end = bounds[p + 1];
                if (start == end) continue;
                var helper = new Thread(() => RunPart(null, entries, start, end, length)) { IsBackground = true, Name = "unzip-part" };
                helper.Start();
                helpers.Add(helper);
            }
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
        {
            Fail(bounds[helpers.Count + 1], e);
        }
        RunPart(zip, entries, bounds[0], bounds[1], length);
        foreach (var helper in helpers) helper.Join();
        if (_failure is not null) ExceptionDispatchInfo.Throw(_failure);
    }

    /// <summary>
    /// Writes entries start to end through <paramref name="zip"/>, or through a reader of its own when that is null;
    /// stops before an entry that comes after a failed one. A failure is recorded, not thrown.
    /// </summary>
    private void RunPart(ZipArchive? zip, IReadOnlyList<ZipArchiveEntry> checkedEntries, int start, int end, long length)
    {
        var i = start;
        FileStream? fs = null;
        ZipArchive? own = null;
        try
        {
            if (zip is null)
            {
                fs = OpenArchive();
                zip = own = new ZipArchive(fs, ZipArchiveMode.Read);
            }
            var entries = zip.Entries;
            using var writer = new EntryWriter(_job, _expected, _skip, _aborted, _progress, length);
            for (; i < end; i++)
            {
                if (i > Volatile.Read(ref _failedAt)) return;
                // Another reader must see the very entries whose names and sizes were checked.
                if (own is not null && (entries.Count != checkedEntries.Count || !SameEntry(entries[i], checkedEntries[i])))
                    throw new InvalidDataException("the archive changed while it was being extracted");
                writer.Write(entries[i]);
            }
        }
        catch (Exception e)
        {
            Fail(i, e);
        }
        finally
        {
            own?.Dispose();
            fs?.Dispose();
        }
    }

    private static bool SameEntry(ZipArchiveEntry a, ZipArchiveEntry b) =>
        a.FullName == b.FullName && a.Length == b.Length && a.CompressedLength == b.CompressedLength && a.Crc32 == b.Crc32;

    /// <summary>Records the failure of the entry at <paramref name="index"/> unless an earlier entry failed already.</summary>
    private void Fail(int index, Exception e)
    {
        lock (_failGate)
        {
            if (index >= _failedAt) return;
            _failedAt = index;
            _failure = e;
        }
    }
}

/// <summary>The extraction was stopped from outside; what it wrote stays as it is.</summary>
internal sealed class ExtractionAbortedException : OperationCanceledException
{
    public ExtractionAbortedException() : base("extraction aborted") { }
}
