/*
 * Reads a whole ELF file into memory and walks its section headers to the first symbol table,
 * whose linked string table supplies the names. TryRead does the walk, and Section cuts out one
 * 64-byte header at a time, giving an empty span where none fits.
 */
namespace Offroad.Platform.Input;

/// <summary>The function symbols of a 64-bit little-endian ELF file's symbol table, by name.</summary>
public static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int Function = 2;

    /// <summary>
    /// On false the dictionary is empty and the reason is in the last out argument; true can still
    /// come with no functions.
    /// </summary>
    public static bool TryRead(string path, out Dictionary<string, ulong> functions, out string why)
    {
        functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; return false; }
        // Set ahead of the checks, so each bare return false below already carries its reason.
        why = "not a 64-bit little-endian ELF file";
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return false;
        var data = f.AsSpan();
        ulong sectionsAt = BitConverter.ToUInt64(data[0x28..]);
        int sectionSize = BitConverter.ToUInt16(data[0x3A..]), sections = BitConverter.ToUInt16(data[0x3C..]);
        why = "no symbol table";
        for (int i = 0; i < sections; i++)
        {
            var sh = Section(data, sectionsAt, sectionSize, i);
            if (sh.IsEmpty || BitConverter.ToUInt32(sh[4..]) != SymbolTable) continue;
            // The header's link field, at offset 40, is the index of the section holding this
            // table's names.
            var strings = Section(data, sectionsAt, sectionSize, (int)BitConverter.ToUInt32(sh[40..]));
            if (strings.IsEmpty) return false;
            ulong symAt = BitConverter.ToUInt64(sh[24..]), symSize = BitConverter.ToUInt64(sh[32..]), entry = BitConverter.ToUInt64(sh[56..]);
            ulong strAt = BitConverter.ToUInt64(strings[24..]), strSize = BitConverter.ToUInt64(strings[32..]);
            // An entry size under 24 would cut symbols short, and zero would keep the loop from
            // advancing.
            if (entry < 24 || symAt + symSize > (ulong)f.Length || strAt + strSize > (ulong)f.Length) return false;
            for (ulong s = symAt; s + entry <= symAt + symSize; s += entry)
            {
                var sym = data.Slice((int)s, 24);
                // The low four bits hold the type, the high four the binding: 0x12, a global
                // function, gives 2.
                if ((sym[4] & 0xf) != Function) continue;
                uint name = BitConverter.ToUInt32(sym);
                ulong value = BitConverter.ToUInt64(sym[8..]);
                // A zero value marks a symbol this file only imports.
                if (name >= strSize || value == 0) continue;
                var rest = data.Slice((int)(strAt + name), (int)(strSize - name));
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                // The first of several symbols with the same name wins.
                functions.TryAdd(System.Text.Encoding.ASCII.GetString(rest[..end]), value);
            }
            why = "";
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> data, ulong at, int size, int index)
    {
        ulong start = at + (ulong)index * (ulong)size;
        if (size < 64 || index < 0 || start + 64 > (ulong)data.Length) return ReadOnlySpan<byte>.Empty;
        return data.Slice((int)start, 64);
    }
}
