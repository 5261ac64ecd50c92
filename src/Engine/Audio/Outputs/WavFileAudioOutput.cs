using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes what the mixer renders to a WAVE file (32-bit float stereo), so what a player would hear can be checked without a sound card.</summary>
/// <remarks>The header's sizes are brought up to date every second of sound and when the file is closed, so a cut-off run still leaves a readable file.</remarks>
public sealed class WavFileAudioOutput : ClockedAudioOutput
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[4096 * 2 * 4];
    private long _dataBytes;
    private long _sinceHeader;
    private bool _closed;

    public WavFileAudioOutput(string path, int sampleRate = 48000) : base(sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    protected override void Write(ReadOnlySpan<float> stereo)
    {
        if (_closed) return;
        var n = stereo.Length * 4;
        for (int i = 0; i < stereo.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(i * 4), stereo[i]);
        _file.Write(_bytes, 0, n);
        _dataBytes += n;
        _sinceHeader += stereo.Length / 2;
        if (_sinceHeader >= SampleRate) { _sinceHeader = 0; WriteHeader(); }
    }

    public override void Flush()
    {
        if (_closed) return;
        WriteHeader();
        _file.Flush();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 3);          // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 32);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(at, HeaderBytes);
    }

    public override void Dispose()
    {
        if (_closed) return;
        Flush();
        _closed = true;
        _file.Dispose();
        EngineLog.Info("audio written to {0} ({1:F2} s)", Path, _dataBytes / 8.0 / SampleRate);
    }
}
