using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Word wrapping and alignment of text inside a rectangle; shared by labels, buttons, toasts and overlays.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.25f;

    public static List<string> Wrap(IRenderer renderer, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (word.Length > 1 && renderer.MeasureText(word, size).Width > maxWidth)
                {
                    // A word too long for any line (a path, an address) is broken where it must be,
                    // so none of it is lost off the edge.
                    if (line.Length > 0)
                    {
                        lines.Add(line);
                    }
                    var pieces = Break(renderer, word, size, maxWidth);
                    lines.AddRange(pieces.Take(pieces.Count - 1));
                    line = pieces[^1];
                    continue;
                }
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(candidate, size).Width > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// Cuts a word into pieces that each fit the width, after a '/' where the fitting part has one
    /// (so a path breaks between its folders), else after the last character that fits.
    /// </summary>
    private static List<string> Break(IRenderer renderer, string word, float size, float maxWidth)
    {
        var pieces = new List<string>();
        var rest = word;
        while (rest.Length > 1 && renderer.MeasureText(rest, size).Width > maxWidth)
        {
            var fit = 1;
            while (fit < rest.Length && renderer.MeasureText(rest[..(fit + 1)], size).Width <= maxWidth)
            {
                fit++;
            }
            var slash = rest.LastIndexOf('/', fit - 1);
            var cut = slash > 0 ? slash + 1 : fit;
            // Never between the two halves of a surrogate pair.
            if (cut < rest.Length && char.IsLowSurrogate(rest[cut]))
            {
                cut = cut > 1 ? cut - 1 : cut + 1;
            }
            pieces.Add(rest[..cut]);
            rest = rest[cut..];
        }
        pieces.Add(rest);
        return pieces;
    }

    /// <returns>The height the wrapped text takes.</returns>
    public static float Draw(IRenderer renderer, string text, RectF rect, float size, Rgba colour, TextAlign align, bool middle)
    {
        var lines = Wrap(renderer, text, size, rect.Width);
        var lineHeight = size * LineSpacing;
        var total = lines.Count * lineHeight;
        var y = middle ? rect.Y + ((rect.Height - total) / 2) : rect.Y;
        foreach (var line in lines)
        {
            var width = renderer.MeasureText(line, size).Width;
            var x = align switch
            {
                TextAlign.Center => rect.X + ((rect.Width - width) / 2),
                TextAlign.Right => rect.Right - width,
                _ => rect.X,
            };
            renderer.DrawText(line, x, y + ((lineHeight - size) / 2), size, colour);
            y += lineHeight;
        }
        return total;
    }
}
