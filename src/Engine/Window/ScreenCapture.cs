using Raylib_cs;

namespace Engine.Window;

/// <summary>Saves what has been drawn into the framebuffer so far as a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>Call before the frame is presented; the file appears whole or not at all.</summary>
    /// <returns>False when the image could not be written.</returns>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // The exporter picks the format from the name, so the temp name keeps the extension.
        var temp = Path.Combine(dir ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Guid.NewGuid():N}.tmp.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                File.Delete(temp);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
