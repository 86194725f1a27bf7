using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Images from the packaged-assets folder, loaded into textures once. A path that is missing, cannot
/// be decoded or points outside the folder is remembered as missing and reported once.
/// </summary>
internal sealed class TextureCache : IDisposable
{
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
        var file = AssetFile(_root, assetPath);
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
        var texture = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(texture))
        {
            _warn($"Image '{assetPath}' could not be decoded; drawing a placeholder.");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>The full path of an asset, or null when the path would leave the assets folder.</summary>
    internal static string? AssetFile(string root, string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, assetPath));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
