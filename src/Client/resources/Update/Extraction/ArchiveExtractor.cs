using System.IO.Compression;
using System.Security.Cryptography;

namespace Client.Library;

/// <summary>
/// Extracts one archive into a folder, checking every entry as it is written: its output never goes past the size the
/// archive declares for it, and its size and CRC-32 must match the declared ones (and its size and MD5 the expected
/// entry of the file list, where one is given). Any mismatch throws and deletes the entry's partial file.
/// </summary>
internal sealed class ArchiveExtractor
{
    private const int BufferSize = 4096;

    private readonly ExtractionJob _job;
    private readonly IReadOnlyDictionary<string, SavedFileInfo>? _expected;
    private readonly DiskBudget _disk;
    private readonly ICollection<string> _skip;
    private readonly Func<bool> _aborted;
    private readonly Action<float> _report;

    public ArchiveExtractor(ExtractionJob job, IReadOnlyDictionary<string, SavedFileInfo>? expected, DiskBudget disk,
        ICollection<string> skip, Func<bool> aborted, Action<float> report)
    {
        _job = job;
        _expected = expected;
        _disk = disk;
        _skip = skip;
        _aborted = aborted;
        _report = report;
    }

    /// <summary>Runs on the worker before each entry's bytes are copied (tests hold or stop a run here).</summary>
    internal static Action<string, string>? s_duringEntry;

    public void Run()
    {
        using var fs = new FileStream(_job.Archive, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = Math.Max(1, fs.Length);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Read);
        var target = _job.Target;
        var root = Path.GetFullPath(target);
        long declared = 0;
        // Refuse the whole archive before writing anything when one entry would land outside the target or would not fit.
        foreach (var entry in zip.Entries)
        {
            Unzip.CheckEntryName(entry.FullName, root);
            declared += entry.Length;
        }
        Directory.CreateDirectory(target);
        if (!_disk.TryClaim(target, declared, out var free))
            throw new InvalidDataException($"the archive declares {declared} bytes, the disk has {free} free");
        try { ExtractEntries(zip, target, length); }
        finally { _disk.Release(declared); }
    }

    private void ExtractEntries(ZipArchive zip, string target, long length)
    {
        float sum = 0;
        var buffer = new byte[BufferSize];
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName.Replace('\\', '/');
            var slash = name.LastIndexOf('/');
            var dir = slash >= 0 ? name[..(slash + 1)] : "";
            var file = slash >= 0 ? name[(slash + 1)..] : name;
            Directory.CreateDirectory(target + dir);
            var share = (float)entry.CompressedLength / length;
            if (file.Length == 0) continue;
            if (_skip.Contains(_job.FinalRoot + dir + file))
            {
                Report(share, ref sum);
                continue;
            }
            try { ExtractEntry(entry, name, target + dir + file, buffer, share, ref sum); }
            catch (Exception e) when (e is InvalidDataException or IOException && !e.Message.Contains(name, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"entry {name}: {e.Message}", e);
            }
        }
    }

    private void ExtractEntry(ZipArchiveEntry entry, string name, string path, byte[] buffer, float share, ref float sum)
    {
        var declared = entry.Length;
        SavedFileInfo? listed = null;
        if (_expected is not null && _expected.TryGetValue(name, out var e)) listed = e;
        var md5 = listed is not null && IsDigest(listed.md5) ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        var crc = new Crc32();
        long written = 0;
        float entryShare = 0;
        var complete = false;
        try
        {
            using (var input = entry.Open())
            using (var output = new FileStream(path, FileMode.Create, FileAccess.Write))
            {
                s_duringEntry?.Invoke(_job.Archive, name);
                int n;
                // One byte more than declared is read so that an entry holding more is caught without writing it.
                while ((n = input.Read(buffer, 0, (int)Math.Min(buffer.Length, declared - written + 1))) > 0)
                {
                    if (_aborted()) throw new ExtractionAbortedException();
                    if (written + n > declared)
                        throw new InvalidDataException($"entry {name} holds more than the {declared} bytes it declares");
                    var chunk = buffer.AsSpan(0, n);
                    output.Write(chunk);
                    crc.Append(chunk);
                    md5?.AppendData(chunk);
                    written += n;
                    if (declared > 0)
                    {
                        var part = share * n / declared;
                        entryShare += part;
                        Report(part, ref sum);
                    }
                }
            }
            if (written < declared) throw new InvalidDataException($"entry {name} is cut short: {written} of {declared} bytes");
            if (crc.Value != entry.Crc32)
                throw new InvalidDataException($"entry {name} fails its CRC-32 check ({crc.Value:x8}, declared {entry.Crc32:x8})");
            if (listed is not null)
            {
                if ((md5 is not null || listed.size > 0) && listed.size != written)
                    throw new InvalidDataException($"file {name} has {written} bytes, the file list gives {listed.size}");
                if (md5 is not null)
                {
                    var digest = Convert.ToHexStringLower(md5.GetHashAndReset());
                    if (!string.Equals(digest, listed.md5, StringComparison.OrdinalIgnoreCase))
                        throw new InvalidDataException($"file {name} has MD5 {digest}, the file list gives {listed.md5}");
                }
            }
            complete = true;
        }
        finally
        {
            md5?.Dispose();
            if (!complete && !_aborted()) TryDelete(path);
        }
        if (entryShare < share) Report(share - entryShare, ref sum);
    }

    private void Report(float part, ref float sum)
    {
        if (part <= 0 || sum >= 1) return;
        if (sum + part > 1) part = 1 - sum;
        sum += part;
        _report(part);
    }

    /// <summary>A digest as the file lists give it: 32 hexadecimal digits.</summary>
    internal static bool IsDigest(string? text) => text is { Length: 32 } && text.All(Uri.IsHexDigit);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The extraction was stopped from outside; what it wrote stays as it is.</summary>
internal sealed class ExtractionAbortedException : OperationCanceledException
{
    public ExtractionAbortedException() : base("extraction aborted") { }
}
