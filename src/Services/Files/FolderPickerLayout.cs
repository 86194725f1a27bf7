using Engine.Rendering;

namespace Services.Files;

/// <summary>Where the picker's parts sit on the 360x640 canvas; every touch target is at least 44 high.</summary>
internal static class FolderPickerLayout
{
    public const float Margin = 12;
    public const float RowHeight = 44;
    public const float TitleSize = 20;
    public const float PathSize = 12;
    public const float RowTextSize = 15;

    public static readonly RectF Title = new(Margin, 14, Canvas.Width - (2 * Margin), 26);
    public static readonly RectF PathLine = new(Margin, 44, Canvas.Width - (2 * Margin), 16);
    public static readonly RectF Up = new(8, 66, 60, 44);
    public static readonly RectF List = new(8, 118, Canvas.Width - 16, 456);
    public static readonly RectF Cancel = new(Margin, 584, 160, 44);
    public static readonly RectF Select = new(Canvas.Width - Margin - 160, 584, 160, 44);

    /// <summary>The quick places share the toolbar to the right of "Up".</summary>
    public static RectF Place(int index, int count)
    {
        const float gap = 6;
        var left = Up.Right + gap;
        var width = (Canvas.Width - 8 - left - (gap * (count - 1))) / count;
        return new RectF(left + (index * (width + gap)), Up.Y, width, Up.Height);
    }

    public static RectF Row(int index, float scroll) => new(List.X, List.Y + (index * RowHeight) - scroll, List.Width, RowHeight);
}
