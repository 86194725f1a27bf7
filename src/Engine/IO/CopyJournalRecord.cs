using System.Globalization;
using System.Text;

namespace Engine.IO;

/// <summary>
/// What one entry of the <see cref="CopyJournal"/> says: which temp file, in which folder, both by
/// identity (device, inode, birth) as well as by name, and since when. Written as NUL-separated fields (no path holds a
/// NUL); the file's identity has a fixed width so that it can be filled in place once known.
/// </summary>
internal sealed record CopyJournalRecord(DateTimeOffset Created, FileIdentity Folder, FileIdentity File, string FolderPath, string TempName)
{
    private const string Tag = "copy-v1";
    private const int FieldCount = 10;

    /// <summary>The byte at which the file's identity starts in <see cref="Encode"/>'s output.</summary>
    public int FileFieldsOffset => Encoding.UTF8.GetByteCount(Prefix());

    /// <summary>The file's identity as it stands in the entry, at <see cref="FileFieldsOffset"/>.</summary>
    public static byte[] EncodeFile(FileIdentity file) =>
        Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{file.Device:D20}\0{file.Inode:D20}\0{file.Born:D20}"));

    public byte[] Encode() =>
        [.. Encoding.UTF8.GetBytes(Prefix()), .. EncodeFile(File), .. Encoding.UTF8.GetBytes($"\0{FolderPath}\0{TempName}")];

    /// <returns>Null when the bytes are not a whole record of ours naming a temp file of ours by its full folder.</returns>
    public static CopyJournalRecord? Decode(ReadOnlySpan<byte> bytes)
    {
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }
        var fields = Encoding.UTF8.GetString(bytes).Split('\0');
        if (fields.Length != FieldCount || fields[0] != Tag)
        {
            return null;
        }
        var numbers = new ulong[7];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (fields[i + 1].Length is 0 or > 20 || !fields[i + 1].All(char.IsAsciiDigit)
                || !ulong.TryParse(fields[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }
        var folder = fields[8];
        var name = fields[9];
        if (!Path.IsPathFullyQualified(folder) || name.IndexOfAny(['/', '\\']) >= 0 || !AtomicFile.IsTempName(name)
            || numbers[0] > (ulong)DateTimeOffset.MaxValue.ToUnixTimeSeconds())
        {
            return null;
        }
        return new(DateTimeOffset.FromUnixTimeSeconds((long)numbers[0]), new(numbers[1], numbers[2], numbers[3]), new(numbers[4], numbers[5], numbers[6]), folder, name);
    }

    private string Prefix() => string.Create(CultureInfo.InvariantCulture, $"{Tag}\0{Created.ToUnixTimeSeconds()}\0{Folder.Device}\0{Folder.Inode}\0{Folder.Born}\0");
}
