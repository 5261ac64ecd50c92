using Engine;

namespace Client.Library;

/// <summary>
/// Extracts a list of downloaded archives on background workers, each into its folder, verifying every entry; the main
/// thread polls it. An archive that fails a check is reported failed, never completed.
/// </summary>
public class Unzip
{
    private readonly object lk = new();
    private static readonly object haveTag = new();
    private volatile int finished;
    private volatile int failed;
    private int totalCnt;
    private float _progress;
    private readonly List<string> _errors = new();
    private readonly List<string> _completed = new();
    private readonly List<string> _failedArchives = new();
    private volatile bool _aborted;

    /// <summary>Runs on the worker before each archive (tests pause a run here).</summary>
    internal static Action<string>? s_beforeArchive;

    /// <summary>The free-space probe extractions check declared sizes against.</summary>
    internal static IFreeSpaceProbe s_freeSpace = DriveFreeSpace.Instance;

    internal static void ResetForNewRun()
    {
        s_beforeArchive = null;
        s_freeSpace = DriveFreeSpace.Instance;
        ArchiveExtractor.s_duringEntry = null;
    }

    /// <summary>Threads a run writes entries on at most: a large archive's entries are split among them.</summary>
    internal static int EntryThreads => Math.Clamp(Environment.ProcessorCount, 1, 8);

    public const string haveUpListFileName = "haveUpFileInfo.txt";

    public readonly List<string> fileNames = new();

    /// <summary>
    /// File-list entries by path relative to the extraction folder: an extracted file with an entry here must have its
    /// size (and its MD5, where the entry gives a digest). Null checks only what the archive declares.
    /// </summary>
    public IReadOnlyDictionary<string, SavedFileInfo>? Expected { get; set; }

    /// <summary>
    /// Whether an archive counts as extracted only once its files are on the disk (one flush of the disk per archive, on
    /// the systems that offer one), not when they are in the operating system's cache: for a caller that records the
    /// archive as done in storage that outlives a power cut.
    /// </summary>
    public bool Durable { get; set; }

    /// <summary>Every archive has been extracted.</summary>
    public bool IsDone => finished == totalCnt;

    /// <summary>Some archive failed; the run will never be done.</summary>
    public bool HasFailed => failed > 0;

    /// <summary>All archives have either been extracted or failed.</summary>
    public bool IsSettled => finished + failed >= totalCnt;

    public IReadOnlyList<string> Errors { get { lock (lk) return _errors.ToArray(); } }

    public float Progress => Volatile.Read(ref _progress);

    /// <summary>File names of the archives extracted so far, in completion order.</summary>
    public IReadOnlyList<string> Completed { get { lock (lk) return _completed.ToArray(); } }

    /// <summary>Full paths of the archives that failed.</summary>
    public IReadOnlyList<string> FailedArchives { get { lock (lk) return _failedArchives.ToArray(); } }

    /// <summary>Stops the workers at their next read, leaving what they wrote; archives not finished by then fail.</summary>
    public void Abort() => _aborted = true;

    /// <summary>Queues the archives for extraction into the target folder and returns at once.</summary>
    public void ThreadingUnzip(List<string> toUnzip, string targetPath, FileInfos unzippedFile, int threadCnt)
    {
        if (!targetPath.EndsWith('/')) targetPath += "/";
        ThreadingUnzip(toUnzip.Select(a => new ExtractionJob(a, targetPath, targetPath)).ToList(), unzippedFile, threadCnt);
    }

    /// <summary>Queues the archives for extraction, each into its own folder, and returns at once.</summary>
    public void ThreadingUnzip(IReadOnlyList<ExtractionJob> jobs, FileInfos unzippedFile, int threadCnt)
    {
        foreach (var job in jobs.DistinctBy(j => j.FinalRoot))
        {
            Directory.CreateDirectory(job.Target);
            var skipFile = job.FinalRoot + haveUpListFileName;
            lock (haveTag)
            {
                if (File.Exists(skipFile))
                    foreach (var line in File.ReadAllLines(skipFile))
                        if (line.Length > 0) fileNames.Add(line);
            }
        }
        totalCnt = jobs.Count;
        finished = 0;
        failed = 0;
        _progress = 0;
        var skip = new HashSet<string>(fileNames, StringComparer.Ordinal);
        var disk = new DiskBudget(s_freeSpace);
        // The archives extracting side by side share the threads entries are written on.
        var parts = Math.Max(1, EntryThreads / Math.Clamp(Math.Min(threadCnt, jobs.Count), 1, EntryThreads));
        using var pool = new ThreadPool(threadCnt);
        foreach (var job in jobs)
        {
            var j = job;
            pool.Run(_ => ExtractTask(j, unzippedFile, skip, disk, parts), null);
        }
    }

    private void ExtractTask(ExtractionJob job, FileInfos unzippedFile, HashSet<string> skip, DiskBudget disk, int parts)
    {
        try
        {
            s_beforeArchive?.Invoke(job.Archive);
            if (_aborted) throw new ExtractionAbortedException();
            new ArchiveExtractor(job, Expected, disk, skip, () => _aborted, share => AddProgress(share), parts, Durable).Run();
            lock (lk)
            {
                unzippedFile.fileNames.Add(job.Name);
                _completed.Add(job.Name);
                finished++;
            }
        }
        catch (Exception e)
        {
            lock (lk)
            {
                _errors.Add($"{job.Archive}: {e.Message}");
                _failedArchives.Add(job.Archive);
                failed++;
            }
            if (e is not ExtractionAbortedException) EngineLog.Error("解压失败 {0}: {1}", job.Archive, e.Message);
        }
    }

    private void AddProgress(float share)
    {
        lock (lk) _progress += share / totalCnt;
    }

    /// <summary>The full path an entry name writes to; throws for a name that is rooted or would leave the target folder.</summary>
    internal static string CheckEntryName(string entryName, string fullRoot)
    {
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || Path.IsPathRooted(name) || (name.Length > 1 && name[1] == ':'))
            throw new InvalidDataException($"archive entry '{entryName}' is rooted");
        foreach (var part in name.AsSpan().Split('/'))
            if (name.AsSpan(part).SequenceEqual(".."))
                throw new InvalidDataException($"archive entry '{entryName}' leaves the target folder");
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        var rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != fullRoot.TrimEnd(Path.DirectorySeparatorChar))
            throw new InvalidDataException($"archive entry '{entryName}' leaves the target folder");
        return full;
    }
}
