using Engine.IO;
using Engine.Rendering;
using Engine.Ui;
using Services.Overlays;

namespace Services.Files;

/// <summary>Draws the picker and tells which part of it lies under a point.</summary>
internal sealed class FolderPickerView(
    FolderBrowser browser,
    OverlayButton up,
    OverlayButton cancel,
    OverlayButton select,
    IReadOnlyList<OverlayButton> places)
{
    private static readonly Rgba Background = new(0x1b, 0x1f, 0x27);
    private static readonly Rgba ListFill = new(0x23, 0x28, 0x33);
    private static readonly Rgba RowLine = new(0x30, 0x36, 0x43);
    private static readonly Rgba HighlightFill = new(0x2f, 0x4a, 0x6e);
    private static readonly Rgba FolderGlyph = new(0xe8, 0xb9, 0x4a);
    private static readonly Rgba LinkBadge = new(0x6a, 0xb0, 0xff);
    private static readonly Rgba Ink = new(0xee, 0xf0, 0xf4);
    private static readonly Rgba Muted = new(0x9a, 0xa3, 0xb2);
    private static readonly Rgba Warning = new(0xff, 0xb4, 0x6a);

    /// <summary>Follows a link's name to where it leads.</summary>
    internal const string LinkArrow = "\u2192";

    /// <summary>Ends the name of a folder that can't be opened because its name is not valid text.</summary>
    internal const string NotTextMark = " (name not valid text)";

    private IEnumerable<OverlayButton> Buttons => places.Append(up).Append(cancel).Append(select);

    public object? HitTest(float x, float y)
    {
        foreach (var b in Buttons)
        {
            if (b.Rect.Contains(x, y))
            {
                return b;
            }
        }
        var list = FolderPickerLayout.List;
        if (!list.Contains(x, y))
        {
            return null;
        }
        var index = (int)MathF.Floor((y - list.Y + browser.Scroll) / FolderPickerLayout.RowHeight);
        return index >= 0 && index < browser.Folders.Count ? new FolderRow(index) : null;
    }

    /// <param name="focused">The focused button, or null when the list has the focus.</param>
    /// <param name="pressed">The part held down under the pointer, if any.</param>
    public void Draw(IRenderer renderer, UiTheme theme, OverlayButton? focused, object? pressed)
    {
        renderer.FillRect(Canvas.Bounds, Background);
        renderer.DrawText("Choose a folder", FolderPickerLayout.Title.X, FolderPickerLayout.Title.Y, FolderPickerLayout.TitleSize, Ink);

        var line = FolderPickerLayout.PathLine;
        if (browser.Notice is { } notice)
        {
            renderer.DrawText(OverlayText.ElideEnd(renderer, notice, FolderPickerLayout.PathSize, line.Width), line.X, line.Y, FolderPickerLayout.PathSize, Warning);
        }
        else
        {
            // A folder reached through a link shows its name and where it really is: that is where a file would go.
            var size = FolderPickerLayout.PathSize;
            var lead = browser.LeadsTo is null ? "" : $"{FolderAddress.DisplayName(browser.Current)} {LinkArrow} ";
            var room = line.Width - (lead.Length == 0 ? 0 : renderer.MeasureText(lead, size).Width);
            var path = lead + OverlayText.ElideStart(renderer, browser.LeadsTo ?? browser.Current, size, room);
            renderer.DrawText(path, line.X, line.Y, size, Muted);
        }

        foreach (var b in Buttons)
        {
            b.Draw(renderer, theme, focused == b, ReferenceEquals(pressed, b));
        }
        DrawList(renderer, theme, listFocused: focused is null, pressed as FolderRow);
    }

    /// <summary>
    /// A row's text: a name that is not valid text shows its undecodable bytes as "?" and a mark,
    /// so it never reads like another folder's name; a link ends in an arrow.
    /// </summary>
    internal static string RowText(FolderChild folder)
    {
        var name = folder.IsText ? folder.Name : folder.Name.Replace('\uFFFD', '?') + NotTextMark;
        return folder.IsLink ? $"{name} {LinkArrow}" : name;
    }

    private void DrawList(IRenderer renderer, UiTheme theme, bool listFocused, FolderRow? pressed)
    {
        var list = FolderPickerLayout.List;
        renderer.FillRoundedRect(list, 6, ListFill);
        if (listFocused)
        {
            renderer.StrokeRect(list.Inset(-2), 2, theme.Focus);
        }
        var folders = browser.Folders;
        if (folders.Count == 0)
        {
            var message = browser.Problem ?? "No folders here.";
            TextLayout.Draw(renderer, message, list.Inset(16), 14, browser.Problem is null ? Muted : Warning, TextAlign.Center, true);
            return;
        }

        var rowHeight = FolderPickerLayout.RowHeight;
        var first = Math.Max(0, (int)(browser.Scroll / rowHeight));
        var last = Math.Min(folders.Count - 1, (int)((browser.Scroll + list.Height) / rowHeight));
        renderer.BeginClip(list);
        for (var i = first; i <= last; i++)
        {
            var row = FolderPickerLayout.Row(i, browser.Scroll);
            if (i == browser.Highlight || pressed?.Index == i)
            {
                renderer.FillRect(row, HighlightFill);
            }
            renderer.FillRect(new RectF(row.X + 8, row.Bottom - 1, row.Width - 16, 1), RowLine);
            var folder = folders[i];
            renderer.FillRoundedRect(new RectF(row.X + 12, row.Y + 14, 20, 15), 2, folder.IsText ? FolderGlyph : Muted);
            if (folder.IsLink)
            {
                // A link's glyph carries a badge at its corner: it stands for a folder somewhere else.
                renderer.FillRoundedRect(new RectF(row.X + 25, row.Y + 22, 10, 10), 2, LinkBadge);
            }
            var textX = row.X + 42;
            var name = OverlayText.ElideEnd(renderer, RowText(folder), FolderPickerLayout.RowTextSize, row.Right - 12 - textX);
            renderer.DrawText(name, textX, row.Y + ((rowHeight - FolderPickerLayout.RowTextSize) / 2), FolderPickerLayout.RowTextSize, folder.IsText ? Ink : Muted);
        }
        renderer.EndClip();

        var content = folders.Count * rowHeight;
        if (content > list.Height)
        {
            // A thin thumb shows where in a long list the view is.
            var thumb = Math.Max(24, list.Height * list.Height / content);
            var y = list.Y + ((list.Height - thumb) * browser.Scroll / (content - list.Height));
            renderer.FillRoundedRect(new RectF(list.Right - 5, y, 3, thumb), 1.5f, Muted);
        }
    }
}
