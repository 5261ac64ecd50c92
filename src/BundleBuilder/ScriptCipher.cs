/*
 * Turns a script's bytes into an enciphered array in one call. Encrypt packs the bytes into words,
 * KeyWords makes four key words, Encipher mixes the data words in place, and Encrypt writes them
 * out. No state is kept between calls, and neither input array is changed.
 */
namespace BundleBuilder;

/// <summary>
/// Enciphers scripts for the Lua bundles: XXTEA over little-endian words of the zero-padded bytes, with a last word
/// holding the byte count; the key is 16 bytes (zero-padded or cut). Empty input stays empty.
/// </summary>
public static class ScriptCipher
{
    private const uint Delta = 0x9E3779B9;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        if (data.Length == 0) return data;
        // Rounds up to whole words: 5 bytes give n = 2, so v has 3 words and the result 12 bytes.
        var n = (data.Length + 3) / 4;
        var v = new uint[n + 1];
        Buffer.BlockCopy(data, 0, v, 0, data.Length);
        if (!BitConverter.IsLittleEndian) for (int i = 0; i < n; i++) v[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v[i]);
        v[n] = (uint)data.Length;
        Encipher(v, KeyWords(key));
        var result = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i * 4), v[i]);
        return result;
    }

    private static uint[] KeyWords(byte[] key)
    {
        var k = new byte[16];
        Array.Copy(key, k, Math.Min(16, key.Length));
        var w = new uint[4];
        for (int i = 0; i < 4; i++) w[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(k.AsSpan(i * 4));
        return w;
    }

    private static void Encipher(uint[] v, uint[] k)
    {
        int n = v.Length;
        uint z = v[n - 1], y, sum = 0;
        // Fewer words get more rounds: 3 words give 6 + 17 = 23, 53 or more give 6.
        int rounds = 6 + 52 / n;
        while (rounds-- > 0)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
            }
            // The last word's neighbour wraps round to the first, already changed this round; p
            // left the loop as n - 1 and still picks the key word.
            y = v[0];
            z = v[n - 1] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
        }
    }
}
