using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Makes a message safe for a line-based log: control characters (newlines, escape sequences), the
/// Unicode line and paragraph separators, and the invisible format characters (bidi embeddings,
/// overrides and isolates, zero-width spaces, joiners and marks, the byte order mark) become visible
/// escapes, so text from outside (remote identifiers, file names, server messages) can neither start
/// a forged entry, drive a terminal, nor make a line read other than it is written.
/// </summary>
public static class LogText
{
    private static readonly SearchValues<char> Unsafe = SearchValues.Create([.. UnsafeCharacters()]);

    public static string Escape(string text)
    {
        var first = text.AsSpan().IndexOfAny(Unsafe);
        if (first < 0)
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        foreach (var c in text.AsSpan(first))
        {
            _ = c switch
            {
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\t' => escaped.Append("\\t"),
                _ when Unsafe.Contains(c) => escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => escaped.Append(c),
            };
        }
        return escaped.ToString();
    }

    /// <summary>The C0 and C1 controls, DEL, the two separators and the format characters that hide or reorder text.</summary>
    private static IEnumerable<char> UnsafeCharacters() =>
        Enumerable.Range(0, 0x20)
            .Concat(Enumerable.Range(0x7F, 0x21))
            .Concat(Enumerable.Range(0x200B, 5))
            .Concat([0x2028, 0x2029])
            .Concat(Enumerable.Range(0x202A, 5))
            .Concat(Enumerable.Range(0x2066, 4))
            .Append(0xFEFF)
            .Select(i => (char)i);
}
