using Engine.Diagnostics;
using Engine.IO;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Gives the open window its icon from a picture file, at a size taskbars and switchers use.</summary>
internal static class WindowIcon
{
    public const int Size = 128;

    public static void Set(string? path, EngineLog log)
    {
        if (path is null)
        {
            return;
        }
        if (!File.Exists(path))
        {
            log.Warning($"The window icon {path} is missing.");
            return;
        }
        byte[] bytes;
        try
        {
            // Bounded and without waiting on a FIFO, as every picture the window draws.
            bytes = RegularFile.ReadAll(path, TextureCache.MaxImageBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window icon {path} cannot be read: {ex.Message}");
            return;
        }
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(path), bytes);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                log.Warning($"The window icon {path} could not be read.");
                return;
            }
            // The window system takes 8-bit RGBA only; a picture made so needs neither step.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            if (image.Width != Size || image.Height != Size)
            {
                Raylib.ImageResize(ref image, Size, Size);
            }
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
