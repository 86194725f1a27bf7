using Services.Files;

namespace Services.Tests.Files;

/// <summary>Where a person would tap the quick places, taken from the picker's own layout.</summary>
internal static class FolderPickerLayoutProbe
{
    public static (float X, float Y) PlaceCentre(int index)
    {
        var r = FolderPickerLayout.Place(index, 3);
        return (r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }
}
