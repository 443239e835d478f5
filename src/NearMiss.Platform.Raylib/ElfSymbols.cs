using System.Buffers.Binary;
using System.Text;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Reads function offsets from the full symbol table (".symtab") of a 64-bit little-endian ELF shared library,
/// which also lists the functions the library does not export. Only the section headers, the symbol table and
/// its string table are read.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;
    /// <summary>Sections larger than this are not read (a symbol table of a few thousand entries is far below it).</summary>
    private const long MaxSection = 32L << 20;

    /// <summary>
    /// Finds each named function's offset from the library's load address (its st_value); a name not found
    /// stays 0. Null when every name was looked up, else why the file could not be read.
    /// </summary>
    public static string? TryFind(string path, string[] names, long[] offsets)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[64];
            if (f.Read(head) != 64 || head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F')
                return "not an ELF file";
            if (head[4] != 2 || head[5] != 1) return "not a 64-bit little-endian ELF file";
            long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]);
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]);
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
            if (shoff <= 0 || shentsize < 64 || shnum == 0 || shoff + (long)shentsize * shnum > f.Length) return "no section headers";
            var sections = ReadAt(f, shoff, shentsize * shnum);
            for (int i = 0; i < shnum; i++)
            {
                var sh = sections.AsSpan(i * shentsize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SectionSymbolTable) continue;
                long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
                if (link >= shnum || entsize < 24 || size > MaxSection) return "a malformed symbol table";
                var strSh = sections.AsSpan(link * shentsize, 64);
                long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
                long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
                if (strSize > MaxSection || offset + size > f.Length || strOffset + strSize > f.Length) return "a malformed symbol table";
                var symbols = ReadAt(f, offset, (int)size);
                var strings = ReadAt(f, strOffset, (int)strSize);
                Match(symbols, (int)entsize, strings, names, offsets);
                return null;
            }
            return "no symbol table (the library is stripped)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void Match(byte[] symbols, int entsize, byte[] strings, string[] names, long[] offsets)
    {
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        for (int at = 0; at + 24 <= symbols.Length; at += entsize)
        {
            var sym = symbols.AsSpan(at, 24);
            if ((sym[4] & 0xF) != SymbolFunction) continue;
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (nameAt <= 0 || nameAt >= strings.Length) continue;
            var rest = strings.AsSpan(nameAt);
            int end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            for (int n = 0; n < names.Length; n++)
                if (offsets[n] == 0 && name.SequenceEqual(wanted[n]))
                    offsets[n] = (long)BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
        }
    }

    private static byte[] ReadAt(FileStream f, long offset, int count)
    {
        var buffer = new byte[count];
        f.Position = offset;
        f.ReadExactly(buffer);
        return buffer;
    }
}
