using ELFSharp.ELF;
using ELFSharp.ELF.Sections;

namespace Kivo.Engine.Raylib.Input;

/// <summary>
/// Reads function addresses (relative to the load base) from the full symbol table of a 64-bit
/// ELF shared object, which also lists the functions it does not export. ELFSharp parses the file.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>The values of the wanted function symbols found in the file; missing names are left out.</summary>
    /// <exception cref="InvalidDataException">The file is not a 64-bit ELF file.</exception>
    public static Dictionary<string, ulong> Find(byte[] file, IReadOnlySet<string> names)
    {
        if (!ELFReader.TryLoad(new MemoryStream(file, writable: false), shouldOwnStream: true, out var elf) || elf.Class != Class.Bit64)
        {
            elf?.Dispose();
            throw new InvalidDataException("not a 64-bit ELF file");
        }
        using (elf)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var table in elf.GetSections<SymbolTable<ulong>>())
            {
                if (table.Type != SectionType.SymbolTable) continue;
                foreach (var symbol in table.Entries)
                {
                    if (symbol.Type == SymbolType.Function && symbol.Value != 0 && names.Contains(symbol.Name))
                        found.TryAdd(symbol.Name, symbol.Value);
                }
            }
            return found;
        }
    }
}
