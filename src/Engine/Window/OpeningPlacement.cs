using Engine.Window.X11;

namespace Engine.Window;

/// <summary>
/// The size to ask the window library for, and the place, worked out before the window opens: the
/// remembered or default size at the display's content scale, made smaller (shape kept) until it
/// fits the work area; a remembered place only where the window would still show on it.
/// </summary>
internal static class OpeningPlacement
{
    /// <summary>How much of the window must stay on the work area for its title bar to be caught.</summary>
    public const int MinVisible = 64;

    /// <param name="wanted">The size in window units at 1x, and any remembered place.</param>
    /// <param name="scale">Device pixels per window unit, as the window library will apply it.</param>
    /// <param name="workArea">Where the window may go, in device pixels; null when unknown.</param>
    /// <returns>The size in window units to open at (the library scales it) and the place, if any.</returns>
    public static WindowGeometry For(WindowGeometry wanted, double scale, PixelRect? workArea)
    {
        var width = wanted.Width * scale;
        var height = wanted.Height * scale;
        if (workArea is { } area)
        {
            var fit = Math.Min(1, Math.Min(area.Width / width, area.Height / height));
            width *= fit;
            height *= fit;
        }
        var units = (Width: Math.Max(1, (int)Math.Round(width / scale)), Height: Math.Max(1, (int)Math.Round(height / scale)));
        var pixels = (Width: (int)(units.Width * scale), Height: (int)(units.Height * scale));
        return wanted is { X: { } x, Y: { } y } && workArea is { } free && Shows(new PixelRect(x, y, pixels.Width, pixels.Height), free)
            ? new WindowGeometry(units.Width, units.Height, x, y)
            : new WindowGeometry(units.Width, units.Height);
    }

    // The top edge on the work area (the title bar hangs there), and enough of the window across and down.
    private static bool Shows(PixelRect window, PixelRect area) =>
        window.Y >= area.Y && window.Y <= area.Bottom - MinVisible
        && Math.Min(window.Right, area.Right) - Math.Max(window.X, area.X) >= MinVisible
        && Math.Min(window.Bottom, area.Bottom) - Math.Max(window.Y, area.Y) >= MinVisible;
}
