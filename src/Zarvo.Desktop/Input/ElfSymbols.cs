/*
 * Turns function names into addresses by parsing an ELF image held whole in memory. FindFunctions
 * loads the file and passes its bytes to Read, which walks the section headers to the symbol
 * table, follows its link to the string table and fills the dictionary FindFunctions returns.
 * Failure travels as a reason string, null meaning that the table was read. A name the table does
 * not list is simply absent, so a caller has to check both the reason and each name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zarvo.Desktop.Input;

/// <summary>
/// Reads function addresses from the full symbol table of a 64-bit little-endian ELF shared library: the functions a
/// library keeps to itself are listed there (unless it was stripped) though it exports none of them.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;

    /// <summary>The file-relative addresses of the named functions found, or the reason none can be read.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names, out string? problem)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be read: {e.Message}";
            return found;
        }

        try
        {
            problem = Read(file, names, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // A table that points outside the file: a damaged or truncated library.
            problem = $"'{path}' is cut short or damaged";
            // Names matched before the bad offset was met are dropped, so a damaged file gives a
            // reason and no addresses.
            found.Clear();
        }

        return found;
    }

    private static string? Read(byte[] file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        ReadOnlySpan<byte> span = file;
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8))
        {
            return "it is not an ELF file";
        }

        if (span[4] != 2 || span[5] != 1)
        {
            return "it is not a 64-bit little-endian ELF file";
        }

        // An offset beyond int.MaxValue throws OverflowException here instead of wrapping, and
        // FindFunctions reports it as damage.
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice(sectionsAt + (i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable)
            {
                continue;
            }

            var table = Section(span, header);
            // The word at 40 is the index of the linked string table's header: index 30 with
            // 64-byte headers lies 1920 bytes past the first.
            var stringHeader = span.Slice(sectionsAt + (checked((int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..])) * sectionSize), 64);
            var strings = Section(span, stringHeader);
            var entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]));
            // A 64-bit symbol entry takes 24 bytes; a size of zero would also keep the loop below
            // from advancing.
            if (entrySize < 24)
            {
                return "its symbol table has entries too small to read";
            }

            for (var at = 0; at + entrySize <= table.Length; at += entrySize)
            {
                var symbol = table.Slice(at, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // The low four bits hold the type and the high four the binding, so local (0x02)
                // and global (0x12) functions both pass. A zero value marks a symbol with no
                // address in this file.
                if ((symbol[4] & 0xF) != SymbolFunction || value == 0)
                {
                    continue;
                }

                var nameAt = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                var nameLength = strings[nameAt..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(nameLength < 0 ? strings[nameAt..] : strings.Slice(nameAt, nameLength));
                if (names.Contains(name))
                {
                    // When a name occurs twice, the later entry wins.
                    found[name] = value;
                }
            }

            return null;
        }

        return "it has no full symbol table (stripped)";
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header) =>
        file.Slice(
            checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..])),
            checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..])));
}
