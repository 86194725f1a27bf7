using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace EndToEnd;

/// <summary>
/// The Win32 resources of a Windows executable, read from its resource section: what Explorer
/// shows for it (the icons, and the version information on its Details page).
/// </summary>
internal sealed class PeResources
{
    public const int Icon = 3;
    public const int IconGroup = 14;
    public const int Version = 16;
    public const int Manifest = 24;

    private PeResources(IReadOnlyList<(int Type, byte[] Data)> entries) => Entries = entries;

    /// <summary>Every resource, by numeric type, in the order the section lists them.</summary>
    public IReadOnlyList<(int Type, byte[] Data)> Entries { get; }

    public IEnumerable<byte[]> OfType(int type) => Entries.Where(e => e.Type == type).Select(e => e.Data);

    public static PeResources Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        if (table.Size == 0)
        {
            return new PeResources([]);
        }
        var section = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().AsSpan().ToArray();
        var entries = new List<(int, byte[])>();
        // Three levels: type, name, language; the leaves give the data's address and size.
        foreach (var (type, names) in Directory(section, 0))
        {
            foreach (var (_, languages) in Directory(section, names))
            {
                foreach (var (_, leaf) in Directory(section, languages))
                {
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                    var offset = rva - table.RelativeVirtualAddress;
                    entries.Add((type, section.AsSpan(offset, size).ToArray()));
                }
            }
        }
        return new PeResources(entries);
    }

    /// <summary>The widths (256 for 0) of the icons an icon group lists.</summary>
    public static IReadOnlyList<int> GroupWidths(byte[] group)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        return [.. Enumerable.Range(0, count).Select(i => group[6 + (14 * i)] is var w && w == 0 ? 256 : w)];
    }

    /// <summary>A string of the version information ("ProductVersion", "FileDescription"...), or null.</summary>
    public static string? VersionString(byte[] version, string key)
    {
        // The strings are UTF-16: the key, its terminator and padding, then the value and its terminator.
        var text = Encoding.Unicode.GetString(version);
        var at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var rest = text[(at + key.Length)..].TrimStart('\0');
        var end = rest.IndexOf('\0', StringComparison.Ordinal);
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>The entries of the directory at an offset: numeric id and the offset of what it points to.</summary>
    private static IEnumerable<(int Id, int Offset)> Directory(byte[] section, int offset)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(offset + 12));
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(offset + 14));
        for (var i = 0; i < named + numbered; i++)
        {
            var entry = offset + 16 + (8 * i);
            var id = BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(entry));
            var target = BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(entry + 4));
            yield return ((int)(id & 0x7FFF_FFFF), (int)(target & 0x7FFF_FFFF));
        }
    }
}
