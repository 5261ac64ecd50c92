/*
 * Folds bytes into a running checksum through eight 256-entry tables built once, so an instance
 * can take its data in pieces while Compute handles a single span without keeping state.
 */
namespace Client.Library;

/// <summary>The CRC-32 of zip archives (reflected polynomial 0xEDB88320), computed eight bytes at a time.</summary>
public sealed class Crc32
{
    private static readonly uint[] s_table = BuildTable();

    /// <summary>
    /// Kept uninverted so that appending can go on after Value is read; with nothing appended Value
    /// is 0.
    /// </summary>
    private uint _crc = 0xFFFFFFFFu;

    /// <summary>Starts over, as for no bytes.</summary>
    public void Reset() => _crc = 0xFFFFFFFFu;

    /// <summary>The checksum of the bytes appended so far.</summary>
    public uint Value => ~_crc;

    public void Append(ReadOnlySpan<byte> data) => _crc = Update(_crc, data);

    public static uint Compute(ReadOnlySpan<byte> data) => ~Update(0xFFFFFFFFu, data);

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        var t = s_table;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            // The running checksum mixes only into the first four bytes, put together lowest byte
            // first whatever the machine's byte order.
            uint a = crc ^ (uint)(data[i] | data[i + 1] << 8 | data[i + 2] << 16 | data[i + 3] << 24);
            uint b = (uint)(data[i + 4] | data[i + 5] << 8 | data[i + 6] << 16 | data[i + 7] << 24);
            crc = t[7 * 256 + (a & 0xFF)] ^ t[6 * 256 + ((a >> 8) & 0xFF)] ^ t[5 * 256 + ((a >> 16) & 0xFF)] ^ t[4 * 256 + (a >> 24)]
                ^ t[3 * 256 + (b & 0xFF)] ^ t[2 * 256 + ((b >> 8) & 0xFF)] ^ t[1 * 256 + ((b >> 16) & 0xFF)] ^ t[b >> 24];
        }
        for (; i < data.Length; i++) crc = t[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        // Table s holds the effect of a byte followed by s zero bytes, so the first of eight bytes
        // uses table 7 and the last table 0.
        for (int s = 1; s < 8; s++)
            for (int n = 0; n < 256; n++)
                t[s * 256 + n] = t[(s - 1) * 256 + n] >> 8 ^ t[t[(s - 1) * 256 + n] & 0xFF];
        return t;
    }
}
