/*
 * Enciphers and deciphers byte arrays, such as the HTTP channel's bodies and answers, with one
 * shared key and no state between calls. Encrypt works in place on a padded copy through Encode.
 * Decrypt runs Decode, its exact reverse, and uses the recovered length word both to cut the
 * padding and to reject a block that makes no sense. Both directions share Mx, the round count and
 * the word order, so a change to one must be mirrored in the other.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Client.Library;

/// <summary>
/// Corrected Block TEA over little-endian words of the zero-padded input, with the plain length appended as one
/// more word; the key is 16 bytes, zero-padded or cut.
/// </summary>
public static class XXTEA
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Enciphers <paramref name="data"/>; empty input is returned unchanged.</summary>
    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0) return data;
        // Rounds up to whole words and adds one for the length: 5 bytes give 2 + 1 = 3 words, 12
        // bytes out.
        int words = (data.Length + 3) / 4 + 1;
        var result = new byte[words * 4];
        data.CopyTo(result, 0);
        var v = AsWords(result);
        v[words - 1] = (uint)data.Length;
        if (!BitConverter.IsLittleEndian) FlipWords(v);
        Encode(v, KeyWords(key));
        if (!BitConverter.IsLittleEndian) FlipWords(v);
        return result;
    }

    /// <summary>
    /// Deciphers <paramref name="data"/>: the plain bytes, the input itself when it is empty, null when the
    /// length word does not fit the block.
    /// </summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0) return data;
        int words = (data.Length + 3) / 4;
        var buffer = new byte[words * 4];
        data.CopyTo(buffer, 0);
        var v = AsWords(buffer);
        if (!BitConverter.IsLittleEndian) FlipWords(v);
        Decode(v, KeyWords(key));
        long m = v[words - 1];
        long n = 4L * words - 4;
        // The length must end inside the last data word: 12 bytes give n = 8, so only 5 to 8 pass.
        // A one-word input is not deciphered at all and passes only when that word is 0, giving an
        // empty array.
        if (m < n - 3 || m > n) return null;
        if (!BitConverter.IsLittleEndian) FlipWords(v);
        return buffer.AsSpan(0, (int)m).ToArray();
    }

    /// <summary>
    /// A view over the same memory, so ciphering the words changes the array itself.
    /// </summary>
    private static Span<uint> AsWords(byte[] bytes) => MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());

    private static void FlipWords(Span<uint> v)
    {
        for (int i = 0; i < v.Length; i++) v[i] = BinaryPrimitives.ReverseEndianness(v[i]);
    }

    private static uint[] KeyWords(byte[] key)
    {
        Span<byte> k = stackalloc byte[16];
        key.AsSpan(0, Math.Min(16, key.Length)).CopyTo(k);
        var w = new uint[4];
        for (int i = 0; i < 4; i++) w[i] = BinaryPrimitives.ReadUInt32LittleEndian(k[(i * 4)..]);
        return w;
    }

    private static void Encode(Span<uint> v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return;
        // Short blocks get more rounds: 2 words give 32, 53 or more give 6.
        uint rounds = (uint)(6 + 52 / n);
        uint sum = 0, z = v[n - 1], y;
        do
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, k);
        } while (--rounds > 0);
    }

    private static void Decode(Span<uint> v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return;
        uint rounds = (uint)(6 + 52 / n);
        // Starts at the sum Encode ended with, wrapped to 32 bits, and counts down.
        uint sum = unchecked(rounds * Delta), y = v[0], z;
        do
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, p, e, k);
            sum -= Delta;
        } while (--rounds > 0);
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));
}
