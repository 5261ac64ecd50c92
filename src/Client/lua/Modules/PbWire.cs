/*
 * Encodes and decodes the protobuf wire primitives: varints, tags, fixed-width numbers and
 * length-delimited bytes. PbWriter appends to one reusable buffer in which every write reserves
 * its space through Grow. PbReader walks a span by advancing Pos, and its reads check the
 * remaining length before touching the data. Signed values go through the static zigzag helpers
 * separately, before writing or after reading.
 */
using System.Buffers.Binary;

namespace Client.Library.LuaBinding;

/// <summary>A growing byte buffer with the protobuf wire primitives.</summary>
internal sealed class PbWriter
{
    private byte[] _buf = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer, not a copy: use it before the next write or Reset.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, Length);

    public void Reset() => Length = 0;

    /// <summary>
    /// Reserves n bytes and counts them as written at once, so the caller has to fill them all. The
    /// span is good only until the next Grow, which may swap the array.
    /// </summary>
    private Span<byte> Grow(int n)
    {
        if (Length + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, Length + n));
        var s = _buf.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Varint(ulong v)
    {
        // Emits seven bits at a time, lowest first, with the high bit meaning more follow: 300
        // becomes AC 02.
        while (v >= 0x80)
        {
            Grow(1)[0] = (byte)(v | 0x80);
            v >>= 7;
        }
        Grow(1)[0] = (byte)v;
    }

    /// <summary>
    /// Field 1 with wire type 2 gives (1 &lt;&lt; 3) | 2 = 10, the single byte 0A.
    /// </summary>
    public void Tag(int number, int wireType) => Varint((ulong)(((uint)number << 3) | (uint)wireType));

    public void Fixed32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v);

    public void Fixed64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), v);

    public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Raw(bytes);
    }

    /// <summary>Starts a length-delimited part whose length is written by <see cref="EndLength"/>.</summary>
    public int BeginLength() => Length;

    /// <summary>Moves the part written since start right to fit its varint length in front of it.</summary>
    public void EndLength(int start)
    {
        // Nested parts must be ended innermost first, since this length runs to the end of the
        // buffer. For 300 bytes the varint takes 2, so the content moves right by 2; Array.Copy
        // handles the overlap.
        int len = Length - start;
        int size = VarintSize((ulong)len);
        Grow(size);
        Array.Copy(_buf, start, _buf, start + size, len);
        ulong v = (ulong)len;
        int i = start;
        while (v >= 0x80)
        {
            _buf[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buf[i] = (byte)v;
    }

    public static int VarintSize(ulong v)
    {
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    /// <summary>
    /// Keeps small negative numbers short by interleaving signs: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public static ulong ZigZag64(long n) => (ulong)((n << 1) ^ (n >> 63));

    public static uint ZigZag32(int n) => (uint)((n << 1) ^ (n >> 31));
}

/// <summary>Reads protobuf wire primitives from a byte span; malformed input throws <see cref="LuaModuleException"/>.</summary>
internal ref struct PbReader
{
    private readonly ReadOnlySpan<byte> _data;

    public PbReader(ReadOnlySpan<byte> data, int pos = 0)
    {
        _data = data;
        Pos = pos;
    }

    public int Pos { get; set; }

    public readonly bool AtEnd => Pos >= _data.Length;

    public ulong Varint()
    {
        ulong v = 0;
        // Allows at most ten bytes, enough for 64 bits; at the tenth, shift 63 leaves room for one
        // bit.
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (Pos >= _data.Length) throw new LuaModuleException("truncated varint at byte " + Pos);
            byte b = _data[Pos++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new LuaModuleException("malformed varint at byte " + Pos);
    }

    public uint Fixed32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong Fixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with the bytes left, rather than adding n to Pos, avoids integer overflow for
        // a huge n.
        if (n < 0 || n > _data.Length - Pos) throw new LuaModuleException($"truncated data: {n} bytes wanted at byte {Pos}, {_data.Length - Pos} left");
        var s = _data.Slice(Pos, n);
        Pos += n;
        return s;
    }

    public ReadOnlySpan<byte> LengthDelimited()
    {
        ulong n = Varint();
        if (n > int.MaxValue) throw new LuaModuleException("length too large at byte " + Pos);
        return Take((int)n);
    }

    /// <summary>Skips a value of the wire type (groups are not supported).</summary>
    public void Skip(int wireType)
    {
        // Expects the tag to have been read already, with Pos at the value.
        switch (wireType)
        {
            case 0: Varint(); break;
            case 1: Take(8); break;
            case 2: LengthDelimited(); break;
            case 5: Take(4); break;
            default: throw new LuaModuleException($"unsupported wire type {wireType} at byte {Pos}");
        }
    }

    public static long UnZigZag64(ulong n) => (long)(n >> 1) ^ -(long)(n & 1);

    public static int UnZigZag32(uint n) => (int)(n >> 1) ^ -(int)(n & 1);
}
