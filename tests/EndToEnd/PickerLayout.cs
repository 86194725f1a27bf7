using Engine.Rendering;

namespace EndToEnd;

/// <summary>Where the platform's folder picker and full-screen ads put their parts on the 360x640 canvas.</summary>
internal static class PickerLayout
{
    public const float RowHeight = 44;

    public static readonly RectF Up = new(8, 66, 60, 44);
    public static readonly RectF List = new(8, 118, 344, 456);
    public static readonly RectF Cancel = new(12, 584, 160, 44);
    public static readonly RectF Select = new(188, 584, 160, 44);

    /// <summary>The ads' close button, top right.</summary>
    public static readonly RectF AdClose = new(Canvas.Width - 12 - 76, 12, 76, 44);

    /// <summary>The quick places right of "Up": Home, Downloads, Storage.</summary>
    public static RectF Place(int index)
    {
        const float gap = 6;
        var left = Up.Right + gap;
        var width = (Canvas.Width - 8 - left - (gap * 2)) / 3;
        return new RectF(left + (index * (width + gap)), Up.Y, width, Up.Height);
    }

    public static RectF Row(int index) => new(List.X, List.Y + (index * RowHeight), List.Width, RowHeight);

    /// <summary>A point on a row's folder glyph.</summary>
    public static (float X, float Y) GlyphSpot(int index) => (List.X + 22, Row(index).Y + 21);

    public static (float X, float Y) Centre(RectF r) => SceneLayout.Centre(r);
}
