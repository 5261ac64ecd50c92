using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    /// <summary>True for the same array, false when either is absent or the lengths differ, else byte-wise equality.</summary>
    public static bool Equals(byte[]? a, byte[]? b)
    {
        if (ReferenceEquals(a, b)) return a is not null;
        if (a is null || b is null) return false;
        return a.AsSpan().SequenceEqual(b);
    }

    /// <summary>A new array holding a and then b.</summary>
    public static byte[] Concat(byte[] a, byte[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var r = new byte[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string Md5(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? "")));

    // The shuffle exchanges two bytes of the little-endian form; it is its own inverse.
    // Floats exchange the two lowest mantissa bytes, so a finite value stays finite.
    public static int Encode(int i) => SwapBytes(i, 0, 2);
    public static int Decode(int i) => SwapBytes(i, 0, 2);

    public static float Encode(float f) => BitConverter.Int32BitsToSingle(SwapBytes(BitConverter.SingleToInt32Bits(f), 0, 1));
    public static float Decode(float f) => Encode(f);

    public static Vector3 Encode(Vector3 v) => new(Encode(v.x), Encode(v.y), Encode(v.z));
    public static Vector3 Decode(Vector3 v) => Encode(v);

    private static int SwapBytes(int value, int p, int q)
    {
        uint u = (uint)value;
        uint bp = (u >> (8 * p)) & 0xFF, bq = (u >> (8 * q)) & 0xFF;
        u &= ~((0xFFu << (8 * p)) | (0xFFu << (8 * q)));
        u |= (bp << (8 * q)) | (bq << (8 * p));
        return (int)u;
    }
}
