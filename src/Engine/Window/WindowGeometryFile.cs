using System.Text;
using System.Text.Json;
using Engine.IO;

namespace Engine.Window;

/// <summary>
/// The window's size and place from its last run, in a small file of the window's own:
/// {"width": 405, "height": 720, "x": 10, "y": 20}. Read through the bounded regular-file reader and
/// written atomically; a missing, damaged or nonsensical file is no geometry at all.
/// </summary>
public static class WindowGeometryFile
{
    /// <summary>Far more than the file ever holds.</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>Smaller than this is no window a person left on purpose.</summary>
    public const int MinSize = 90;

    /// <returns>The geometry, or null and why not (null, null when there is no file yet).</returns>
    public static (WindowGeometry? Geometry, string? Problem) Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return (null, null);
        }
        catch (DirectoryNotFoundException)
        {
            return (null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
        try
        {
            using var json = JsonDocument.Parse(bytes);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Whole(root, "width") is not { } width || Whole(root, "height") is not { } height)
            {
                return (null, "it holds no whole width and height");
            }
            if (width is < MinSize or > WindowSizeLimit.Cap || height is < MinSize or > WindowSizeLimit.Cap)
            {
                return (null, $"its size {width}x{height} is out of range");
            }
            var x = Whole(root, "x");
            var y = Whole(root, "y");
            return (x is null || y is null ? new WindowGeometry(width, height) : new WindowGeometry(width, height, x, y), null);
        }
        catch (JsonException ex)
        {
            return (null, $"it is not JSON: {ex.Message}");
        }
    }

    /// <summary>Writes the geometry; the file is either the old one or the new one, never half of either.</summary>
    public static void Save(string path, WindowGeometry geometry)
    {
        var text = geometry.X is { } x && geometry.Y is { } y
            ? FormattableString.Invariant($"{{\"width\": {geometry.Width}, \"height\": {geometry.Height}, \"x\": {x}, \"y\": {y}}}\n")
            : FormattableString.Invariant($"{{\"width\": {geometry.Width}, \"height\": {geometry.Height}}}\n");
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    private static int? Whole(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : null;
}
