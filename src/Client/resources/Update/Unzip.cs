using System.IO.Compression;
using Engine;

namespace Client.Library;

/// <summary>Extracts a list of downloaded archives into a folder on background workers; the main thread polls it.</summary>
public class Unzip
{
    private const int BufferSize = 4096;

    private readonly object lk = new();
    private static readonly object haveTag = new();
    private volatile int finished;
    private volatile int failed;
    private int totalCnt;
    private float _progress;
    private readonly List<string> _errors = new();

    public const string haveUpListFileName = "haveUpFileInfo.txt";

    public readonly List<string> fileNames = new();

    /// <summary>Every archive has been extracted.</summary>
    public bool IsDone => finished == totalCnt;

    /// <summary>Some archive failed; the run will never be done.</summary>
    public bool HasFailed => failed > 0;

    /// <summary>All archives have either been extracted or failed.</summary>
    public bool IsSettled => finished + failed >= totalCnt;

    public IReadOnlyList<string> Errors { get { lock (lk) return _errors.ToArray(); } }

    public float Progress => Volatile.Read(ref _progress);

    /// <summary>Queues the archives for extraction into the target folder and returns at once.</summary>
    public void ThreadingUnzip(List<string> toUnzip, string targetPath, FileInfos unzippedFile, int threadCnt)
    {
        Directory.CreateDirectory(targetPath);
        if (!targetPath.EndsWith('/')) targetPath += "/";
        var skipFile = targetPath + haveUpListFileName;
        lock (haveTag)
        {
            if (File.Exists(skipFile))
                foreach (var line in File.ReadAllLines(skipFile))
                    if (line.Length > 0) fileNames.Add(line);
        }
        totalCnt = toUnzip.Count;
        finished = 0;
        failed = 0;
        _progress = 0;
        using var pool = new ThreadPool(threadCnt);
        foreach (var archive in toUnzip)
        {
            var path = archive;
            var target = targetPath;
            pool.Run(_ => ExtractTask(path, target, unzippedFile), null);
        }
    }

    private void ExtractTask(string archive, string target, FileInfos unzippedFile)
    {
        try
        {
            using (var fs = new FileStream(archive, FileMode.Open, FileAccess.Read, FileShare.Read))
                Extract(fs, fs.Length, target);
            lock (lk)
            {
                finished++;
                unzippedFile.fileNames.Add(archive[(archive.LastIndexOf('/') + 1)..]);
            }
        }
        catch (Exception e)
        {
            lock (lk) { failed++; _errors.Add($"{archive}: {e.Message}"); }
            EngineLog.Error("解压失败 {0}: {1}", archive, e.Message);
        }
    }

    private void Extract(Stream archiveStream, long length, string target)
    {
        using var zip = new ZipArchive(archiveStream, ZipArchiveMode.Read);
        var root = Path.GetFullPath(target);
        // Refuse the whole archive before writing anything when one entry would land outside the target.
        foreach (var entry in zip.Entries) CheckEntryName(entry.FullName, root);

        float sum = 0;
        var buffer = new byte[BufferSize];
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName.Replace('\\', '/');
            var slash = name.LastIndexOf('/');
            var dir = slash >= 0 ? name[..(slash + 1)] : "";
            var file = slash >= 0 ? name[(slash + 1)..] : name;
            Directory.CreateDirectory(target + dir);
            if (file.Length == 0) continue;
            var p = target + dir + file;
            if (fileNames.Contains(p))
            {
                Report(1f / length, ref sum);
                continue;
            }
            using var input = entry.Open();
            using var output = new FileStream(p, FileMode.Create, FileAccess.Write);
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                Report((float)n / length, ref sum);
            }
        }
    }

    private void Report(float share, ref float sum)
    {
        sum += share;
        if (sum >= 1) return;
        lock (lk) _progress += share / totalCnt;
    }

    /// <summary>Throws for an entry name that is rooted or would leave the target folder.</summary>
    internal static void CheckEntryName(string entryName, string fullRoot)
    {
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || Path.IsPathRooted(name) || (name.Length > 1 && name[1] == ':'))
            throw new InvalidDataException($"archive entry '{entryName}' is rooted");
        if (name.Split('/').Any(part => part == ".."))
            throw new InvalidDataException($"archive entry '{entryName}' leaves the target folder");
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        var rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != fullRoot.TrimEnd(Path.DirectorySeparatorChar))
            throw new InvalidDataException($"archive entry '{entryName}' leaves the target folder");
    }
}
