using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Client.Library;

/// <summary>
/// Writes entries of one archive into the target folder, one after another on one thread, checking each as it is
/// written: its output never goes past the size the archive declares for it, and its size and CRC-32 must match the
/// declared ones (and its size and MD5 the expected entry of the file list, where one is given). Any mismatch throws and
/// deletes the entry's partial file. The copy buffer, the checksums and the folders already created live as long as the
/// writer, so a file costs little more than its open, its writes and its close; files go to the operating system's
/// cache without a flush of their own.
/// </summary>
internal sealed class EntryWriter : IDisposable
{
    /// <summary>The largest read from an entry and the largest write to its file.</summary>
    internal const int BufferSize = 64 * 1024;

    private readonly ExtractionJob _job;
    private readonly IReadOnlyDictionary<string, SavedFileInfo>? _expected;
    private readonly ICollection<string> _skip;
    private readonly Func<bool> _aborted;
    private readonly ArchiveProgress _progress;
    private readonly long _archiveLength;
    private readonly byte[] _buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
    private readonly Crc32 _crc = new();
    private IncrementalHash? _md5;
    private readonly HashSet<string> _folders = new(StringComparer.Ordinal);
    private string _lastFolder = "";

    public EntryWriter(ExtractionJob job, IReadOnlyDictionary<string, SavedFileInfo>? expected, ICollection<string> skip,
        Func<bool> aborted, ArchiveProgress progress, long archiveLength)
    {
        _job = job;
        _expected = expected;
        _skip = skip;
        _aborted = aborted;
        _progress = progress;
        _archiveLength = archiveLength;
    }

    /// <summary>Creates the entry's folder and writes its file, unless it is a folder or the skip list names it.</summary>
    public void Write(ZipArchiveEntry entry)
    {
        var name = entry.FullName.Replace('\\', '/');
        var slash = name.LastIndexOf('/');
        EnsureFolder(name, slash);
        var share = (float)entry.CompressedLength / _archiveLength;
        if (slash == name.Length - 1) return;
        if (_skip.Count > 0 && _skip.Contains(_job.FinalRoot + name))
        {
            _progress.Report(share);
            return;
        }
        try { WriteFile(entry, name, _job.Target + name, share); }
        catch (Exception e) when (e is InvalidDataException or IOException && !e.Message.Contains(name, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"entry {name}: {e.Message}", e);
        }
    }

    /// <summary>Creates the folder part of an entry name under the target, once per folder.</summary>
    private void EnsureFolder(string name, int slash)
    {
        if (slash < 0) return;
        var folder = name.AsSpan(0, slash + 1);
        if (folder.SequenceEqual(_lastFolder)) return;
        if (_folders.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(folder, out var known))
        {
            _lastFolder = known;
            return;
        }
        var created = folder.ToString();
        Directory.CreateDirectory(_job.Target + created);
        _folders.Add(created);
        _lastFolder = created;
    }

    private void WriteFile(ZipArchiveEntry entry, string name, string path, float share)
    {
        var declared = entry.Length;
        SavedFileInfo? listed = null;
        if (_expected is not null && _expected.TryGetValue(name, out var e)) listed = e;
        Span<byte> wanted = stackalloc byte[16];
        var md5 = listed is not null && TryParseDigest(listed.md5, wanted) ? _md5 ??= IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        _crc.Reset();
        long written = 0;
        float entryShare = 0;
        var complete = false;
        try
        {
            using (var input = entry.Open())
            using (var output = CreateFile(path))
            {
                ArchiveExtractor.s_duringEntry?.Invoke(_job.Archive, name);
                // One byte more than declared is asked for so that an entry holding more is caught without writing it.
                while (true)
                {
                    var filled = Fill(input, declared - written + 1, share, declared, ref entryShare);
                    if (filled == 0) break;
                    if (written + filled > declared)
                        throw new InvalidDataException($"entry {name} holds more than the {declared} bytes it declares");
                    var chunk = _buffer.AsSpan(0, filled);
                    RandomAccess.Write(output, chunk, written);
                    _crc.Append(chunk);
                    md5?.AppendData(chunk);
                    written += filled;
                }
            }
            if (written < declared) throw new InvalidDataException($"entry {name} is cut short: {written} of {declared} bytes");
            if (_crc.Value != entry.Crc32)
                throw new InvalidDataException($"entry {name} fails its CRC-32 check ({_crc.Value:x8}, declared {entry.Crc32:x8})");
            if (listed is not null)
            {
                if ((md5 is not null || listed.size > 0) && listed.size != written)
                    throw new InvalidDataException($"file {name} has {written} bytes, the file list gives {listed.size}");
                if (md5 is not null)
                {
                    Span<byte> digest = stackalloc byte[16];
                    md5.GetHashAndReset(digest);
                    if (!digest.SequenceEqual(wanted))
                        throw new InvalidDataException($"file {name} has MD5 {Convert.ToHexStringLower(digest)}, the file list gives {listed.md5}");
                }
            }
            complete = true;
        }
        finally
        {
            if (!complete)
            {
                // A hash left mid-entry is not reused.
                if (md5 is not null) { md5.Dispose(); _md5 = null; }
                if (!_aborted()) TryDelete(path);
            }
        }
        if (entryShare < share) _progress.Report(share - entryShare);
    }

    /// <summary>
    /// Creates the file, or empties it when it exists. A new file is not truncated: on some file systems (ext4) a file
    /// truncated to nothing is written out to the disk when it is closed, which would cost a disk write per file.
    /// </summary>
    private static SafeFileHandle CreateFile(string path)
    {
        var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        try
        {
            if (RandomAccess.GetLength(handle) > 0) RandomAccess.SetLength(handle, 0);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads from the entry into the buffer until it is full, the entry ends or <paramref name="limit"/> bytes are in,
    /// reporting each read's part of the archive; gives the bytes read.
    /// </summary>
    private int Fill(Stream input, long limit, float share, long declared, ref float entryShare)
    {
        var want = (int)Math.Min(_buffer.Length, limit);
        var filled = 0;
        int n;
        while (filled < want && (n = input.Read(_buffer, filled, want - filled)) > 0)
        {
            if (_aborted()) throw new ExtractionAbortedException();
            filled += n;
            // A read past the declared size is refused by the caller and counts for nothing.
            if (declared > 0 && filled < limit)
            {
                var part = share * n / declared;
                entryShare += part;
                _progress.Report(part);
            }
        }
        return filled;
    }

    /// <summary>A digest as the file lists give it, 32 hexadecimal digits, into its 16 bytes.</summary>
    private static bool TryParseDigest(string? text, Span<byte> digest) =>
        text is { Length: 32 } && Convert.FromHexString(text, digest, out _, out var n) == OperationStatus.Done && n == 16;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _md5?.Dispose();
        ArrayPool<byte>.Shared.Return(_buffer);
    }
}
