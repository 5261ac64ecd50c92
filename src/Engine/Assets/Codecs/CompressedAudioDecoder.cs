using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>Ogg Vorbis and MP3 decoding through Raylib's built-in decoders (no audio device needed), after checks of our own
/// so that only well-formed data reaches native code: Ogg pages must be whole and pass their checksum, MP3 must start with a frame or a tag.</summary>
public static unsafe class CompressedAudioDecoder
{
    /// <summary>Decoded clips longer than this are refused (a hostile header must not make us allocate without bound).</summary>
    public const double MaxSeconds = 30 * 60;

    // The native decoders report every load at information level; only their warnings matter here.
    static CompressedAudioDecoder() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static AudioClip DecodeOgg(string name, ReadOnlySpan<byte> file)
    {
        var whole = CheckOggPages(file);
        return DecodeNative(name, file[..whole], ".ogg");
    }

    public static AudioClip DecodeMp3(string name, ReadOnlySpan<byte> file) => DecodeNative(name, file, ".mp3");

    /// <summary>An ID3v2 tag or an MPEG audio frame header (sync, layer set, a valid bit rate and sample rate).</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> f)
    {
        if (f.Length >= 10 && f[..3].SequenceEqual("ID3"u8)) return true;
        if (f.Length < 4 || f[0] != 0xFF || (f[1] & 0xE0) != 0xE0) return false;
        var layer = (f[1] >> 1) & 3;
        var bitrate = f[2] >> 4;
        var rate = (f[2] >> 2) & 3;
        return layer != 0 && bitrate != 0 && bitrate != 15 && rate != 3;
    }

    /// <summary>Walks the Ogg pages; returns the length of the whole pages (a cut-off last page is left out). Damage throws.</summary>
    public static int CheckOggPages(ReadOnlySpan<byte> f)
    {
        int pos = 0, pages = 0;
        while (pos < f.Length)
        {
            if (f.Length - pos < 27) break;
            if (!f.Slice(pos, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException($"Ogg data damaged at byte {pos}");
            if (f[pos + 4] != 0) throw new InvalidDataException("unknown Ogg version");
            int segments = f[pos + 26];
            if (f.Length - pos < 27 + segments) break;
            int body = 0;
            for (int i = 0; i < segments; i++) body += f[pos + 27 + i];
            var size = 27 + segments + body;
            if (f.Length - pos < size) break;
            var page = f.Slice(pos, size);
            var stored = BinaryPrimitives.ReadUInt32LittleEndian(page.Slice(22, 4));
            if (OggCrc(page) != stored) throw new InvalidDataException($"Ogg page {pages} fails its checksum");
            pos += size;
            pages++;
        }
        if (pages < 3) throw new InvalidDataException("Ogg data too short (no audio pages)");
        return pos;
    }

    private static readonly uint[] s_crc = BuildCrc();

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>The Ogg page checksum (CRC-32, polynomial 0x04C11DB7, no reflection), computed with its own field as zero.</summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ s_crc[((crc >> 24) & 0xFF) ^ b];
        }
        return crc;
    }

    private static AudioClip DecodeNative(string name, ReadOnlySpan<byte> file, string kind)
    {
        Wave wave;
        var type = stackalloc sbyte[8];
        for (int i = 0; i < kind.Length; i++) type[i] = (sbyte)kind[i];
        type[kind.Length] = 0;
        fixed (byte* p = file) wave = Raylib.LoadWaveFromMemory(type, p, file.Length);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new InvalidDataException($"{kind[1..]} data could not be decoded");
            if (wave.Channels > 8 || wave.SampleRate > 384000 || wave.SampleCount > MaxSeconds * wave.SampleRate)
                throw new InvalidDataException($"{kind[1..]} data out of range ({wave.Channels} channels, {wave.SampleRate} Hz, {wave.SampleCount} frames)");
            var count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = new float[count];
            var src = Raylib.LoadWaveSamples(wave);
            if (src == null) throw new InvalidDataException($"{kind[1..]} samples could not be read");
            try { new ReadOnlySpan<float>(src, count).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(src); }
            return AudioClip.Create(name, samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }
}
