using System.Globalization;

namespace Playroom.Desktop;

/// <summary>
/// The unexported functions of a library whose symbol table was stripped for the package, as the
/// packager listed them beside it before stripping ("libraylib.so.symbols": the library's build id,
/// then one "name address" line a function). Used only when the list was made from the very same
/// build of the library.
/// </summary>
internal static class KeptSymbols
{
    public const string Suffix = ".symbols";

    /// <summary>The listed addresses of the named functions, or null when the list is missing, odd or of another build.</summary>
    public static Dictionary<string, ulong>? Read(string listPath, byte[] library, IReadOnlyCollection<string> names)
    {
        if (BuildId(library) is not { } id || !File.Exists(listPath))
        {
            return null;
        }
        var found = new Dictionary<string, ulong>();
        var sameBuild = false;
        foreach (var line in File.ReadLines(listPath))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || line.StartsWith('#'))
            {
                continue;
            }
            if (parts[0] == "build-id")
            {
                sameBuild = parts[1] == id;
            }
            else if (names.Contains(parts[0]) && ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var address))
            {
                found[parts[0]] = address;
            }
        }
        return sameBuild ? found : null;
    }

    /// <summary>The GNU build id of a little-endian 64-bit ELF file, in hex, or null when it has none.</summary>
    public static string? BuildId(byte[] elf)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }
        var span = elf.AsSpan();
        var shoff = (long)BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]), shnum = BitConverter.ToUInt16(span[0x3C..]);
        const uint Note = 7, GnuBuildId = 3;
        for (var i = 0; i < shnum && shoff + (i + 1) * shentsize <= elf.Length; i++)
        {
            var sh = span.Slice((int)(shoff + i * shentsize), shentsize);
            if (BitConverter.ToUInt32(sh[4..]) != Note)
            {
                continue;
            }
            var at = (int)BitConverter.ToUInt64(sh[0x18..]);
            var end = at + (int)BitConverter.ToUInt64(sh[0x20..]);
            while (at + 12 <= end && end <= elf.Length)
            {
                var nameSize = (int)BitConverter.ToUInt32(span[at..]);
                var descSize = (int)BitConverter.ToUInt32(span[(at + 4)..]);
                var type = BitConverter.ToUInt32(span[(at + 8)..]);
                var desc = at + 12 + ((nameSize + 3) & ~3);
                if (desc + descSize > end)
                {
                    break;
                }
                if (type == GnuBuildId && nameSize == 4 && span.Slice(at + 12, 4).SequenceEqual("GNU\0"u8))
                {
                    return Convert.ToHexStringLower(span.Slice(desc, descSize));
                }
                at = desc + ((descSize + 3) & ~3);
            }
        }
        return null;
    }
}
