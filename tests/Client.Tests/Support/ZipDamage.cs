using System.Buffers.Binary;
using System.Text;

namespace Client.Tests.Support;

/// <summary>Damages one entry of a zip archive's bytes the way broken or hostile archives arrive.</summary>
public static class ZipDamage
{
    public enum Kind
    {
        /// <summary>The CRC-32 in both headers no longer matches the data.</summary>
        FlippedCrc,
        /// <summary>The compressed data ends early (both headers give the shorter length).</summary>
        DeflateCutShort,
        /// <summary>Both headers declare fewer uncompressed bytes than the data holds.</summary>
        DeclaredSizeBelowData,
        /// <summary>Only the central directory declares fewer uncompressed bytes.</summary>
        CentralSizeLie,
        /// <summary>The entry's local header signature is broken.</summary>
        CorruptLocalHeader,
    }

    private const uint CentralSignature = 0x02014b50;
    private const uint EndSignature = 0x06054b50;

    /// <summary>A damaged copy of <paramref name="zip"/>; <paramref name="entry"/> names the entry (null: the last one).</summary>
    public static byte[] Apply(byte[] zip, Kind kind, string? entry = null)
    {
        var b = (byte[])zip.Clone();
        var (central, local) = Find(b, entry);
        var compressed = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(central + 20));
        var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(central + 24));
        switch (kind)
        {
            case Kind.FlippedCrc:
                b[central + 16] ^= 0x01;
                b[local + 14] ^= 0x01;
                break;
            case Kind.DeflateCutShort:
                WriteBoth(b, central + 20, local + 18, compressed / 2);
                break;
            case Kind.DeclaredSizeBelowData:
                WriteBoth(b, central + 24, local + 22, size / 3);
                break;
            case Kind.CentralSizeLie:
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(central + 24), size / 3);
                break;
            case Kind.CorruptLocalHeader:
                b[local] = (byte)'X';
                b[local + 1] = (byte)'X';
                break;
        }
        return b;
    }

    public static void ApplyToFile(string path, Kind kind, string? entry = null) =>
        File.WriteAllBytes(path, Apply(File.ReadAllBytes(path), kind, entry));

    private static void WriteBoth(byte[] b, int central, int local, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(central), value);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(local), value);
    }

    /// <summary>Offsets of the entry's central-directory record and local header.</summary>
    private static (int central, int local) Find(byte[] b, string? entry)
    {
        int end = -1;
        for (int i = b.Length - 22; i >= 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i)) == EndSignature) { end = i; break; }
        if (end < 0) throw new InvalidDataException("no end of central directory");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(end + 10));
        var pos = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(end + 16));
        (int, int)? found = null;
        for (int n = 0; n < count; n++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos)) != CentralSignature) throw new InvalidDataException("bad central directory");
            var nameLen = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 28));
            var extraLen = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 30));
            var commentLen = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 32));
            var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 42));
            var name = Encoding.UTF8.GetString(b, pos + 46, nameLen);
            if (entry is null || name == entry) found = (pos, local);
            pos += 46 + nameLen + extraLen + commentLen;
        }
        return found ?? throw new ArgumentException($"no entry {entry} in the archive");
    }
}
