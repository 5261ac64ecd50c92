/*
 * Turns the bytes of a sound file into an AudioClip of float samples. The first bytes choose the
 * path: WAVE data is walked chunk by chunk in Parse and converted by Samples, while Ogg and MP3
 * data goes to CompressedAudioDecoder. Input that cannot be used ends in an InvalidDataException,
 * which AssetBundle and BuiltinResources catch and log when they load an asset.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Sound files as <see cref="AudioClip"/>, decoded once when the asset loads: RIFF WAVE (8, 16, 24 or 32-bit integer PCM,
/// or 32-bit float) here, Ogg Vorbis and MP3 through <see cref="CompressedAudioDecoder"/>. The bundle keeps the file as it is.</summary>
public sealed class AudioClipCodec : RawFileCodec
{
    public override string Kind => "audio";

    /// <summary>
    /// These endings only let AssetCodecs match a source file to this codec; Decode goes by
    /// content, so a WAVE file named .mp3 still decodes as WAVE.
    /// </summary>
    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".wav", ".ogg", ".mp3" };

    public override EngineObject? Decode(AssetDecodeContext context) => Decode(context.Name, context.Data.Span);

    /// <summary>Decodes a sound file of any supported kind, told apart by its first bytes; bad data throws <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length >= 4 && file[..4].SequenceEqual("RIFF"u8)) return Parse(name, file);
        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8)) return CompressedAudioDecoder.DecodeOgg(name, file);
        // Tested last because a bare MP3 frame header is recognised by a few bits only, a weaker
        // sign than the four-letter marks above.
        if (CompressedAudioDecoder.LooksLikeMp3(file)) return CompressedAudioDecoder.DecodeMp3(name, file);
        throw new InvalidDataException("not a WAVE, Ogg Vorbis or MP3 file");
    }

    /// <summary>Reads a RIFF WAVE file.</summary>
    public static AudioClip Parse(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // Each chunk is a 4-byte id, a 4-byte little-endian size and a body. Ids other than the
        // two handled here are skipped.
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + (long)size > wav.Length) throw new InvalidDataException("WAVE chunk out of range");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("WAVE format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, where the real code (1 for integer PCM, 3
                // for float) is in the first two bytes of the sub-format at offset 24; the size
                // test keeps that read inside the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come first, since its values are needed to read the
                // samples. The first data chunk ends the walk.
                if (channels <= 0 || rate <= 0) throw new InvalidDataException("WAVE data before format");
                return AudioClip.Create(name, Samples(wav.Slice(body, size), format, bits), channels, rate);
            }
            // Chunks are padded to an even length: a body of 5 bytes is followed by one pad byte,
            // so pos moves on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file without data");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int bits)
    {
        var bytesPer = bits / 8;
        if (bytesPer is < 1 or > 4 || (format != 1 && format != 3) || (format == 3 && bits != 32))
            throw new InvalidDataException($"unsupported WAVE encoding {format}/{bits}");
        // Counts samples over all channels, still interleaved. Bytes that do not fill a sample are
        // dropped: 7 bytes of 16-bit data give 3 samples.
        var n = data.Length / bytesPer;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            var b = data.Slice(i * bytesPer, bytesPer);
            // Integers are divided by half their range, giving -1 up to just under 1. 8-bit data
            // is unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24 bits the sbyte
            // cast on the top byte carries the sign: 00 00 80 reads as -8388608, which gives -1.
            s[i] = format == 3 ? Finite(BinaryPrimitives.ReadSingleLittleEndian(b)) : bytesPer switch
            {
                1 => (b[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                3 => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return s;
    }

    // Float data may hold anything: what is not a finite number is silence.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
