using Engine.IO;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Images from the packaged-assets folder, loaded into textures once. A path that is missing, cannot
/// be decoded or points outside the folder is remembered as missing and reported once.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>The most an image file may hold; the app's own pictures are a small part of it.</summary>
    public const int MaxImageBytes = 8 * 1024 * 1024;

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly Action<string> _warn;

    public TextureCache(string assetsPath, Action<string> warn)
    {
        _root = Path.GetFullPath(assetsPath);
        _warn = warn;
    }

    /// <returns>The texture, or null when the image cannot be shown.</returns>
    public Texture2D? Get(string assetPath)
    {
        if (_textures.TryGetValue(assetPath, out var cached))
        {
            return cached;
        }
        var texture = Load(assetPath);
        _textures[assetPath] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _textures.Clear();
    }

    private Texture2D? Load(string assetPath)
    {
        var file = Path.IsPathRooted(assetPath) ? null : AssetPath.Resolve(_root, assetPath);
        if (file is null)
        {
            _warn($"Image '{assetPath}' is outside the packaged assets; drawing a placeholder.");
            return null;
        }
        if (!File.Exists(file))
        {
            _warn($"Image '{assetPath}' is not in the packaged assets; drawing a placeholder.");
            return null;
        }
        byte[] bytes;
        try
        {
            // Read here, bounded and without waiting on a FIFO, so a bad file never holds up the frame.
            bytes = RegularFile.ReadAll(file, MaxImageBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"Image '{assetPath}' cannot be read: {ex.Message}; drawing a placeholder.");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file), bytes);
        var texture = default(Texture2D);
        if (Raylib.IsImageValid(image))
        {
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (!Raylib.IsTextureValid(texture))
        {
            _warn($"Image '{assetPath}' could not be decoded; drawing a placeholder.");
            return null;
        }
        // Pictures ship at twice their size on the canvas: at 1x they are drawn at half, which
        // bilinear filtering keeps smooth. No mipmaps: making them costs the first frame some 80 ms
        // under a software renderer, for scales below 1x the window never draws at.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
