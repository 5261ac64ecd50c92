/*
 * Looks up function addresses by name in an ELF file, through one static call that keeps no state
 * between calls. Find checks the identification bytes and the bounds of the section header table,
 * loads every section header, then walks the symbol tables and reads each name from the string
 * table that the symbol table links to. A file that fails the header checks gives an empty
 * dictionary; a path that cannot be opened throws.
 */
using System.Text;

namespace Engine;

/// <summary>Reads symbol values from the full symbol table (".symtab", local symbols included) of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbolTable
{
    private const uint SymTab = 2;
    private const int FunctionType = 2;

    /// <summary>The load-relative addresses of the functions among <paramref name="names"/> the file defines; empty when it is no such ELF file or has no symbol table.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var fs = File.OpenRead(path);
        using var r = new BinaryReader(fs);
        var ident = r.ReadBytes(16);
        // Byte 4 equal to 2 means 64-bit and byte 5 equal to 1 means little-endian; the offsets
        // and field widths read below hold for that layout alone.
        if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F' || ident[4] != 2 || ident[5] != 1)
            return found;
        fs.Position = 0x28;
        long shoff = (long)r.ReadUInt64();
        fs.Position = 0x3A;
        int shentsize = r.ReadUInt16(), shnum = r.ReadUInt16();
        // The whole table must lie inside the file: 30 headers of 64 bytes need 1920 bytes from
        // shoff onwards.
        if (shoff <= 0 || shentsize < 64 || shnum == 0 || shoff + (long)shentsize * shnum > fs.Length) return found;

        var sections = new (uint Type, long Offset, long Size, uint Link, long EntSize)[shnum];
        for (int i = 0; i < shnum; i++)
        {
            fs.Position = shoff + (long)i * shentsize;
            r.ReadUInt32();
            uint type = r.ReadUInt32();
            r.ReadUInt64(); r.ReadUInt64();
            long offset = (long)r.ReadUInt64(), size = (long)r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32(); r.ReadUInt64();
            sections[i] = (type, offset, size, link, (long)r.ReadUInt64());
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        foreach (var s in sections)
        {
            // Link is the index of the section that holds this table's names, so it must be in
            // range before it is used; one 64-bit symbol takes 24 bytes.
            if (s.Type != SymTab || s.EntSize < 24 || s.Link >= shnum) continue;
            var strings = sections[s.Link];
            if (strings.Offset + strings.Size > fs.Length || s.Offset + s.Size > fs.Length) continue;
            fs.Position = strings.Offset;
            var text = r.ReadBytes((int)strings.Size);
            for (long at = s.Offset; at + 24 <= s.Offset + s.Size; at += s.EntSize)
            {
                fs.Position = at;
                int nameAt = (int)r.ReadUInt32();
                byte info = r.ReadByte(); r.ReadByte(); ushort shndx = r.ReadUInt16();
                ulong value = r.ReadUInt64();
                // The low four bits of info are the symbol type, and section index 0 marks a
                // symbol that is imported rather than defined here. A name offset too large for an
                // int turns negative in the cast and is dropped with the unnamed ones.
                if ((info & 0xF) != FunctionType || shndx == 0 || value == 0 || nameAt <= 0 || nameAt >= text.Length) continue;
                int end = Array.IndexOf(text, (byte)0, nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(text, nameAt, end - nameAt);
                // When several symbols share a name, the first one met keeps its place.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
