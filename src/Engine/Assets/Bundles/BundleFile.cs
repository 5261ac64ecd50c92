/*
 * Packs a bundle's assets into one byte array and parses such an array back. Write lays down the
 * magic, the bundle name, a count and then each asset followed by its sub-assets, and closes with
 * a checksum over all of it. Read tests magic and checksum before it parses, and returns entries
 * that point into the caller's array instead of copying payloads, so AssetBundle has to keep that
 * array to decode from. WriteOne and ReadOne must agree on field order.
 */
using System.Text;

namespace Engine;

/// <summary>The bundle container: magic, bundle name, assets with sub-assets, and a CRC-32 trailer.</summary>
public static class BundleFile
{
    private static readonly byte[] s_magic = "EAB1"u8.ToArray();

    /// <summary>Writes a bundle; the bytes depend only on the arguments (assets keep the order given).</summary>
    public static byte[] Write(string bundleName, IEnumerable<BundleAsset> assets)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s_magic);
            w.Write(bundleName);
            var list = assets.ToList();
            w.Write(list.Count);
            foreach (var a in list)
            {
                WriteOne(w, a);
                w.Write(a.Subs.Count);
                // Only one level is stored: a sub-asset is written without a count of its own, and
                // Read gives it an empty Subs array.
                foreach (var s in a.Subs) WriteOne(w, s);
            }
        }
        // The writer is disposed by now, so everything has reached the stream. GetBuffer may be
        // longer than what was written, hence the cut to Length.
        var crc = Crc32.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(crc));
        return ms.ToArray();
    }

    private static void WriteOne(BinaryWriter w, BundleAsset a)
    {
        w.Write(a.Name);
        w.Write(a.Kind);
        w.Write(a.Data.Length);
        w.Write(a.Data);
    }

    /// <summary>An entry read from a bundle: name, kind and the payload's place in the file bytes.</summary>
    internal sealed record Entry(string Name, string Kind, int Offset, int Length, Entry[] Subs);

    /// <summary>Parses the container; throws <see cref="InvalidDataException"/> for anything damaged.</summary>
    internal static (string Name, Entry[] Entries) Read(byte[] bytes)
    {
        // The smallest bundle is 13 bytes: 4 of magic, 1 for an empty name's length prefix, 4 of
        // count and 4 of checksum.
        if (bytes.Length < s_magic.Length + 4 + 1 + 4 || !bytes.AsSpan(0, 4).SequenceEqual(s_magic))
            throw new InvalidDataException("not a bundle file");
        var body = bytes.Length - 4;
        var stored = BitConverter.ToUInt32(bytes, body);
        if (Crc32.Compute(bytes.AsSpan(0, body)) != stored) throw new InvalidDataException("bundle checksum mismatch");
        // AssetBundle.Open catches only InvalidDataException, so running past the end is turned
        // into that type below.
        try
        {
            using var ms = new MemoryStream(bytes, 0, body, writable: false);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            r.ReadBytes(4);
            var name = r.ReadString();
            var count = r.ReadInt32();
            // An asset takes several bytes, so a count above the body length cannot be real;
            // testing it first bounds the array allocation.
            if (count < 0 || count > body) throw new InvalidDataException("bad asset count");
            var entries = new Entry[count];
            for (int i = 0; i < count; i++)
            {
                var (n, k, off, len) = ReadOne(r, ms, body);
                var subCount = r.ReadInt32();
                if (subCount < 0 || subCount > body) throw new InvalidDataException("bad sub-asset count");
                var subs = new Entry[subCount];
                for (int j = 0; j < subCount; j++)
                {
                    var s = ReadOne(r, ms, body);
                    subs[j] = new Entry(s.Name, s.Kind, s.Offset, s.Length, Array.Empty<Entry>());
                }
                entries[i] = new Entry(n, k, off, len, subs);
            }
            if (ms.Position != body) throw new InvalidDataException("trailing bytes in bundle");
            return (name, entries);
        }
        catch (EndOfStreamException) { throw new InvalidDataException("bundle truncated"); }
    }

    private static (string Name, string Kind, int Offset, int Length) ReadOne(BinaryReader r, MemoryStream ms, int body)
    {
        var name = r.ReadString();
        var kind = r.ReadString();
        var len = r.ReadInt32();
        var off = (int)ms.Position;
        // The sum is done in long because off + len could wrap negative as an int when len is near
        // int.MaxValue.
        if (len < 0 || off + (long)len > body) throw new InvalidDataException("asset payload out of range");
        ms.Position = off + len;
        return (name, kind, off, len);
    }
}
