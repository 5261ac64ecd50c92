using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>Reads font files: single fonts as they are, and one face cut out of a font collection (.ttc) into a single-font buffer.</summary>
public static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>The number of faces (1 for a single font).</summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? (int)U32(data, 8) : 1;

    /// <summary>The family and full names a face declares (Windows Unicode names).</summary>
    public static IReadOnlyList<string> FaceNames(byte[] data, int face)
    {
        var names = new List<string>();
        int off = FaceOffset(data, face);
        var (nameOff, nameLen) = FindTable(data, off, "name");
        if (nameOff < 0 || nameOff + 6 > data.Length) return names;
        int count = U16(data, nameOff + 2), strings = nameOff + U16(data, nameOff + 4);
        for (int i = 0; i < count; i++)
        {
            int r = nameOff + 6 + i * 12;
            if (r + 12 > data.Length) break;
            int platform = U16(data, r), nameId = U16(data, r + 6), len = U16(data, r + 8), so = U16(data, r + 10);
            if (platform != 3 || (nameId != 1 && nameId != 4)) continue;
            int start = strings + so;
            if (start + len > data.Length) continue;
            names.Add(Encoding.BigEndianUnicode.GetString(data, start, len));
        }
        return names;
    }

    /// <summary>The first face whose name contains the text, or -1.</summary>
    public static int FindFace(byte[] data, string nameContains)
    {
        int n = FaceCount(data);
        for (int i = 0; i < n; i++)
            foreach (var name in FaceNames(data, i))
                if (name.Contains(nameContains, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>One face as a single font: its header and table records, each table copied with its offset rewritten.</summary>
    public static byte[] ExtractFace(byte[] data, int face)
    {
        if (!IsCollection(data)) return data;
        int off = FaceOffset(data, face);
        int numTables = U16(data, off + 4);
        int headerLen = 12 + numTables * 16;
        if (off + headerLen > data.Length) throw new InvalidDataException("font collection face header is truncated");
        long total = headerLen;
        for (int i = 0; i < numTables; i++)
        {
            int r = off + 12 + i * 16;
            long tOff = U32(data, r + 8), tLen = U32(data, r + 12);
            if (tOff + tLen > data.Length) throw new InvalidDataException("font collection table lies outside the file");
            total += (tLen + 3) & ~3L;
        }
        var outBuf = new byte[total];
        Array.Copy(data, off, outBuf, 0, headerLen);
        int pos = headerLen;
        for (int i = 0; i < numTables; i++)
        {
            int r = off + 12 + i * 16;
            int tOff = (int)U32(data, r + 8), tLen = (int)U32(data, r + 12);
            Array.Copy(data, tOff, outBuf, pos, tLen);
            BinaryPrimitives.WriteUInt32BigEndian(outBuf.AsSpan(12 + i * 16 + 8), (uint)pos);
            pos += (tLen + 3) & ~3;
        }
        return outBuf;
    }

    /// <summary>Ascender and descender (font units) from the horizontal header of a single font.</summary>
    public static (int ascender, int descender) VerticalMetrics(byte[] singleFont)
    {
        var (o, len) = FindTable(singleFont, 0, "hhea");
        if (o < 0 || len < 8) return (800, -200);
        return ((short)U16(singleFont, o + 4), (short)U16(singleFont, o + 6));
    }

    /// <summary>Font units per em from the font header of a single font.</summary>
    public static int UnitsPerEm(byte[] singleFont)
    {
        var (o, len) = FindTable(singleFont, 0, "head");
        if (o < 0 || len < 20) return 1000;
        int upem = U16(singleFont, o + 18);
        return upem > 0 ? upem : 1000;
    }

    private static int FaceOffset(byte[] data, int face)
    {
        if (!IsCollection(data)) return 0;
        int n = (int)U32(data, 8);
        if (face < 0 || face >= n) throw new ArgumentOutOfRangeException(nameof(face), $"the collection has {n} faces");
        return (int)U32(data, 12 + face * 4);
    }

    private static (int off, int len) FindTable(byte[] data, int faceOff, string tag)
    {
        if (faceOff + 12 > data.Length) return (-1, 0);
        int numTables = U16(data, faceOff + 4);
        for (int i = 0; i < numTables; i++)
        {
            int r = faceOff + 12 + i * 16;
            if (r + 16 > data.Length) break;
            if (data[r] == tag[0] && data[r + 1] == tag[1] && data[r + 2] == tag[2] && data[r + 3] == tag[3])
                return ((int)U32(data, r + 8), (int)U32(data, r + 12));
        }
        return (-1, 0);
    }

    private static int U16(ReadOnlySpan<byte> d, int o) => o + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[o..]) : 0;
    private static uint U32(ReadOnlySpan<byte> d, int o) => o + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[o..]) : 0;
}
