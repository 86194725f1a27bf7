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
