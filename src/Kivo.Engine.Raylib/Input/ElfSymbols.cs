using System.Buffers.Binary;
using System.Text;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Reads function addresses (relative to the load base) from the full symbol table of a 64-bit
/// little-endian ELF shared object, which also lists the functions it does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int FunctionType = 2;    // STT_FUNC

    /// <summary>The values of the wanted function symbols found in the file; missing names are left out.</summary>
    /// <exception cref="InvalidDataException">The file is not a 64-bit little-endian ELF file.</exception>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, IReadOnlySet<string> names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (entrySize < 64 || sectionsAt <= 0 || (long)sectionsAt + (long)count * entrySize > file.Length) return found;

        for (var i = 0; i < count; i++)
        {
            var section = file.Slice(sectionsAt + i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            var (symbols, symbolsSize) = Range(section);
            var symbolSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (symbolSize < 24 || link >= count) continue;
            var (strings, stringsSize) = Range(file.Slice(sectionsAt + link * entrySize, entrySize));
            if (symbols + symbolsSize > file.Length || strings + stringsSize > file.Length) continue;
            var nameTable = file.Slice(strings, stringsSize);
            for (var at = symbols; at + symbolSize <= symbols + symbolsSize; at += symbolSize)
            {
                var symbol = file.Slice(at, symbolSize);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= nameTable.Length) continue;
                var rest = nameTable[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static (int Offset, int Size) Range(ReadOnlySpan<byte> section) =>
        (checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
}
