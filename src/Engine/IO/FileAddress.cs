using System.Text;
using Engine.IO.Native;

namespace Engine.IO;

/// <summary>
/// file:// addresses of local paths, written and read by one rule so that every name comes back
/// exactly: every byte of a name that is not a letter, a digit or one of "-._~" is percent-escaped
/// ("%" itself too), and reading decodes each part of the path once. A part that decodes to "", "."
/// or "..", or that holds a separator or a NUL, is refused: no name can become a step up or a
/// second folder.
/// </summary>
public static class FileAddress
{
    private const string Scheme = "file://";
    private const string Hex = "0123456789ABCDEF";

    /// <summary>The address of <paramref name="path"/> made full; a folder's ends in "/".</summary>
    public static string FromPath(string path, bool folder = false)
    {
        var full = Path.GetFullPath(path);
        var text = new StringBuilder(Scheme, Scheme.Length + (full.Length * 3) + 2);
        var names = Names(full);
        if (names.Count == 0)
        {
            // The root itself.
            return text.Append('/').ToString();
        }
        for (var i = 0; i < names.Count; i++)
        {
            text.Append('/');
            Escape(text, names[i], keepColon: i == 0 && FileSystemRules.DrivePaths && names[i] is [_, ':']);
        }
        return (folder ? text.Append('/') : text).ToString();
    }

    /// <summary>
    /// The full local path an address names, without a trailing separator (except for a root), or
    /// false when the text is no such address: another scheme, a host, a query or fragment, a broken
    /// escape, bytes that are not UTF-8, or a part refused as described above. Whether anything
    /// exists there is not checked.
    /// </summary>
    public static bool TryGetPath(string? address, out string path)
    {
        path = "";
        if (address is null || !address.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var rest = address.AsSpan(Scheme.Length);
        // Only the empty host, "file:///...", names this machine; a query or fragment is no part of a path.
        if (rest.Length == 0 || rest[0] != '/' || rest.IndexOfAny('?', '#') >= 0)
        {
            return false;
        }
        var parts = rest[1..].ToString().Split('/');
        var count = parts.Length;
        if (count > 0 && parts[^1].Length == 0)
        {
            // The trailing "/" of a folder.
            count--;
        }
        var names = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            if (!TryDecode(parts[i], out var name) || !IsPlainName(name, allowDrive: i == 0))
            {
                return false;
            }
            names.Add(name);
        }
        path = Join(names);
        return path.Length > 0;
    }

    /// <summary>The parts of a full path below its root; on Windows the drive ("C:") comes first.</summary>
    private static List<string> Names(string full)
    {
        var separators = FileSystemRules.DrivePaths ? new[] { '\\', '/' } : ['/'];
        return [.. full.Split(separators, StringSplitOptions.RemoveEmptyEntries)];
    }

    private static string Join(List<string> names)
    {
        if (FileSystemRules.DrivePaths)
        {
            // A Windows path starts with its drive; "file:///" alone names none.
            if (names.Count == 0 || names[0] is not [_, ':'])
            {
                return "";
            }
            return names.Count == 1 ? names[0] + "\\" : string.Join('\\', names);
        }
        return "/" + string.Join('/', names);
    }

    private static void Escape(StringBuilder text, string name, bool keepColon)
    {
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.IsAscii && (IsUnreserved((char)rune.Value) || (keepColon && rune.Value == ':')))
            {
                text.Append((char)rune.Value);
                continue;
            }
            var length = rune.EncodeToUtf8(bytes);
            foreach (var b in bytes[..length])
            {
                text.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
        }
    }

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';

    /// <summary>Percent-decoding, once, into UTF-8 text; characters outside escapes stand for themselves.</summary>
    private static bool TryDecode(string part, out string name)
    {
        name = "";
        if (part.IndexOf('%') < 0)
        {
            name = part;
            return true;
        }
        var bytes = new List<byte>(part.Length);
        Span<byte> encoded = stackalloc byte[4];
        for (var i = 0; i < part.Length;)
        {
            if (part[i] == '%')
            {
                if (i + 2 >= part.Length || !char.IsAsciiHexDigit(part[i + 1]) || !char.IsAsciiHexDigit(part[i + 2]))
                {
                    return false;
                }
                bytes.Add((byte)((HexValue(part[i + 1]) << 4) | HexValue(part[i + 2])));
                i += 3;
                continue;
            }
            if (Rune.DecodeFromUtf16(part.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }
            var length = rune.EncodeToUtf8(encoded);
            foreach (var b in encoded[..length])
            {
                bytes.Add(b);
            }
            i += used;
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(span))
        {
            return false;
        }
        name = Encoding.UTF8.GetString(span);
        return true;
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static bool IsPlainName(string name, bool allowDrive)
    {
        if (name.Length == 0 || name is "." or ".." || name.Contains('/') || name.Contains('\0'))
        {
            return false;
        }
        if (FileSystemRules.DrivePaths)
        {
            // A drive only first; elsewhere a colon would name a stream of another file.
            return !name.Contains('\\') && (!name.Contains(':') || (allowDrive && name is [_, ':']));
        }
        return true;
    }
}
