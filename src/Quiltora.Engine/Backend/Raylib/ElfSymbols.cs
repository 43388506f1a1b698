/*
 * Finds a 64-bit ELF file's section headers through its file header, then scans the symbol tables
 * for functions with the requested names. A symbol entry holds only an offset to its name, so Find
 * loads the linked string table beside each symbol table and lets NameAt cut the name out. A
 * symbol or string table that lies outside the file comes back from Read as an empty array and so
 * yields no matches.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quiltora.Engine;

/// <summary>
/// Reads the addresses of named functions from a 64-bit ELF file's symbol tables, including
/// the ones it does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int DynamicSymbols = 11;
    private const int FunctionType = 2;

    /// <summary>The value (address in the file's own layout) of each name found; missing names are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = File.OpenRead(path);
        var header = Read(file, 0, 64);
        if (header.Length < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1)
        {
            // Only 64-bit little-endian files are read.
            return found;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        // The fields read below reach byte 0x38 + 8 = 64 of a section header, so a smaller header
        // size cannot be sliced safely.
        if (sectionSize < 64 || sectionCount == 0)
        {
            return found;
        }
        var sections = Read(file, sectionsAt, sectionSize * sectionCount);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, sectionSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != SymbolTable && type != DynamicSymbols)
            {
                continue;
            }
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            // The link is the string table's index among the sections, and a symbol entry takes 24
            // bytes. The lower bound on the entry size also keeps the loop below advancing.
            if (link >= sectionCount || entrySize < 24 || size > int.MaxValue)
            {
                continue;
            }
            var strings = sections.AsSpan(link * sectionSize, sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsSize > int.MaxValue)
            {
                continue;
            }
            var symbolBytes = Read(file, offset, (int)size);
            var nameBytes = Read(file, stringsAt, (int)stringsSize);
            // Steps by the table's own entry size and ignores a partial tail: 60 bytes with
            // 24-byte entries gives entries at 0 and 24 only.
            for (long at = 0; at + 24 <= symbolBytes.Length; at += entrySize)
            {
                var symbol = symbolBytes.AsSpan((int)at, 24);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // The low four bits of the info byte are the symbol's type, the high four its
                // binding: 0x12, a global function, masks to 2. A value of zero marks a function
                // this file only imports.
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var name = NameAt(nameBytes, nameAt);
                if (name != null && names.Contains(name))
                {
                    // The same function may appear in both tables; the first address met is kept.
                    found.TryAdd(name, value);
                }
            }
        }
        return found;
    }

    private static string? NameAt(byte[] names, int at)
    {
        // Offset 0 means a nameless symbol. An offset too large for an int has turned negative in
        // the cast and is refused here too.
        if (at <= 0 || at >= names.Length)
        {
            return null;
        }
        var end = Array.IndexOf(names, (byte)0, at);
        return end < 0 ? null : Encoding.ASCII.GetString(names, at, end - at);
    }

    private static byte[] Read(FileStream file, long offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > file.Length)
        {
            return [];
        }
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
