/*
 * Looks up symbol values by loading the whole ELF file into memory and walking its section
 * headers. For a symbol table, Read follows the header's link to the string table that holds the
 * names, then compares each entry's name with the wanted ones. A file or table that fails a check
 * is passed over without an error, so callers must test the result for missing names.
 */
using System.Buffers.Binary;
using System.Text;

namespace Racer.Platform.Input;

/// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol tables, the local ones included.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// ELF section types: the full table, which stripping removes, and the smaller one kept for
    /// dynamic linking.
    /// </summary>
    private const uint SymbolTable = 2;
    private const uint DynamicSymbolTable = 11;
    /// <summary>
    /// Name offset 4, info 1, other 1, section index 2, value 8 and size 8 bytes make 24.
    /// </summary>
    private const int SymbolSize = 24;

    /// <summary>Each of <paramref name="names"/> found, with its value (the first one met); an unreadable file gives none.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        var span = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (span.Length < 64 || BinaryPrimitives.ReadUInt32LittleEndian(span) != 0x464C457F || span[4] != 2 || span[5] != 1) return found;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // The fields read below reach byte 0x30 of a 64-byte section header, so a shorter entry
        // size is rejected.
        if (sectionSize < 64 || sectionsAt + (ulong)sectionSize * sectionCount > (ulong)span.Length) return found;
        // The set drops duplicate names; otherwise found.Count could never reach the count that
        // ends the loop early.
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var s = 0; s < sectionCount && found.Count < wanted.Count; s++)
        {
            var header = span.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type is not (SymbolTable or DynamicSymbolTable)) continue;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            // The link is the section index of this table's string table.
            if (link >= sectionCount || offset + size > (ulong)span.Length) continue;
            var strings = span.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize);
            var stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)span.Length) continue;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            // A partial last entry is ignored: a size of 50 gives entries at 0 and 24 only.
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var symbol = span.Slice((int)at, SymbolSize);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Name offset 0 marks a symbol without a name.
                if (nameAt == 0 || nameAt >= table.Length) continue;
                var rest = table[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                // -1 means the name has no terminator within the table, 0 that it is empty.
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name) && !found.ContainsKey(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
