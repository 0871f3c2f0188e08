/*
 * Finds functions by name in an ELF library by walking its structure: file header, section
 * headers, the first symbol table, then the string table that it links to. Read does all of this
 * through ReadAt, which fetches whole blocks at given offsets. Files of another kind, and read
 * errors of the caught types, end in a dictionary with whatever was found so far, so a caller must
 * check for each name it needs.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kuon.Engine.Platform;

/// <summary>Reads the addresses of named symbols (local ones too) from the symbol table of a 64-bit
/// little-endian ELF shared library, as offsets from where it is loaded.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The section type of the full symbol table (SHT_SYMTAB); the dynamic one has another type and
    /// is passed over.
    /// </summary>
    private const uint SymbolTable = 2;

    /// <summary>The addresses of those of <paramref name="names"/> the file defines; empty when it is not such a file
    /// or carries no symbol table.</summary>
    public static Dictionary<string, long> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, long>();
        try
        {
            using var file = File.OpenRead(path);
            var header = ReadAt(file, 0, 64);
            if (header.Length < 64 || header[0] != 0x7f || header[1] != 'E' || header[2] != 'L' || header[3] != 'F'
                || header[4] != 2 /* 64-bit */ || header[5] != 1 /* little-endian */) return found;
            // Header fields: where the section headers start, the size of one, and their number.
            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (sectionSize < 64 || sectionCount == 0) return found;
            var sections = ReadAt(file, sectionsAt, sectionSize * sectionCount);
            for (int i = 0; i < sectionCount; i++)
            {
                var s = sections.AsSpan(i * sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
                long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[24..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
                long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[56..]);
                // The link must name an existing section and an entry must hold the 24 bytes read
                // below. The limit of 64 MiB bounds what a damaged size field can make this
                // allocate.
                if (link >= sectionCount || entry < 24 || size > 64 << 20) return found;
                var strings = sections.AsSpan(link * sectionSize);
                long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
                long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
                if (stringsSize > 64 << 20) return found;
                var symbols = ReadAt(file, at, (int)size);
                var text = ReadAt(file, stringsAt, (int)stringsSize);
                var wanted = new HashSet<string>(names);
                // Steps by the file's own entry size, which may exceed 24, and stops before an
                // entry that would be cut off.
                for (long o = 0; o + 24 <= symbols.Length; o += entry)
                {
                    var sym = symbols.AsSpan((int)o);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    long value = (long)BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    // Skips symbols without an address, such as imported ones, and those whose
                    // type, in the low four bits, is not a function.
                    if (value == 0 || (sym[4] & 0xf) != 2 /* function */ || nameAt >= text.Length) continue;
                    int end = Array.IndexOf(text, (byte)0, nameAt);
                    if (end < 0) continue;
                    var name = Encoding.ASCII.GetString(text, nameAt, end - nameAt);
                    // The first symbol of a name wins; later ones, possible with local symbols,
                    // are ignored.
                    if (wanted.Contains(name)) found.TryAdd(name, value);
                }
                return found;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return found;
    }

    /// <summary>
    /// Returns exactly count bytes or throws: a file that ends early raises EndOfStreamException,
    /// an IOException that Read catches.
    /// </summary>
    private static byte[] ReadAt(FileStream file, long offset, int count)
    {
        var buffer = new byte[count];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }
}
