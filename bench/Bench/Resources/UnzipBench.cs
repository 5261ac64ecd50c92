using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Client.Library;

namespace Bench.Resources;

/// <summary>
/// Extracting one 50 MB update archive of 12,800 small files with the extraction workers beside "unzip -q" of the same
/// archive; each run goes into an empty folder (the removal of the last run's files written to the disk first) and is
/// timed whole, from start to the last file written. The workers check every entry's size and CRC-32; with the file
/// list they also check each file's size and MD5. The checks alone (CRC-32 and MD5 of the same bytes in memory) show what
/// verifying costs. In the "cache" group the files end in the operating system's cache, as unzip leaves them; in the
/// "disk" group they must be on the disk when the run ends, as the hot update asks ("unzip -q" then "sync -f" of the
/// folder beside the durable workers).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class UnzipBench
{
    private const int Files = 12_800;
    private const int FileSize = 4096;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bench-unzip");
    private string _archive = "";
    private string _target = "";
    private byte[][] _contents = Array.Empty<byte[]>();
    private Dictionary<string, SavedFileInfo> _fileList = new();

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_root);
        _archive = Path.Combine(_root, "update_50mb.zip").Replace('\\', '/');
        var rnd = new Random(7);
        _contents = new byte[Files][];
        using var zip = ZipFile.Open(_archive, ZipArchiveMode.Create);
        for (int i = 0; i < Files; i++)
        {
            var data = _contents[i] = new byte[FileSize];
            rnd.NextBytes(data);
            var name = $"res/d{i / 200:000}/f{i:00000}.uab";
            using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
            s.Write(data);
            _fileList[name] = new SavedFileInfo { filePath = name, md5 = Convert.ToHexStringLower(MD5.HashData(data)), size = data.Length };
        }
    }

    [IterationSetup]
    public void EmptyTarget()
    {
        _target = Path.Combine(_root, "out");
        if (Directory.Exists(_target)) Directory.Delete(_target, recursive: true);
        Directory.CreateDirectory(_target);
        Run("sync", "-f", _root);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("cache")]
    public int UnzipCommand() => Run("unzip", "-q", _archive, "-d", _target);

    [Benchmark, BenchmarkCategory("cache")]
    public int ExtractionWorkers() => Extract(null, durable: false);

    [Benchmark, BenchmarkCategory("cache")]
    public int ExtractionWorkersWithFileList() => Extract(_fileList, durable: false);

    [Benchmark(Baseline = true), BenchmarkCategory("disk")]
    public int UnzipCommandThenSync() => Run("unzip", "-q", _archive, "-d", _target) + Run("sync", "-f", _target);

    [Benchmark, BenchmarkCategory("disk")]
    public int DurableExtractionWorkersWithFileList() => Extract(_fileList, durable: true);

    [Benchmark, BenchmarkCategory("cache")]
    public uint ChecksOnly()
    {
        uint all = 0;
        foreach (var data in _contents)
        {
            all ^= Crc32.Compute(data);
            all ^= MD5.HashData(data)[0];
        }
        return all;
    }

    private static int Run(string command, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(command, args) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{command} failed with {p.ExitCode}");
        return p.ExitCode;
    }

    private int Extract(IReadOnlyDictionary<string, SavedFileInfo>? fileList, bool durable)
    {
        var unzip = new Unzip { Expected = fileList, Durable = durable };
        unzip.ThreadingUnzip(new List<string> { _archive }, _target, new FileInfos(), 1);
        while (!unzip.IsSettled) Thread.Sleep(1);
        if (unzip.HasFailed) throw new InvalidOperationException(string.Join("; ", unzip.Errors));
        return unzip.Completed.Count;
    }
}
