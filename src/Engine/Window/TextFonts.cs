using System.Numerics;
using Engine.IO;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// One typeface rasterised at a few pixel sizes, each atlas built when first needed, so text is drawn
/// from a glyph atlas close to its on-screen size and stays sharp at any window scale. An atlas holds
/// the characters its texts have needed (<see cref="GlyphSet"/>) and is built again when a text
/// brings a new one. Falls back to the built-in font when the file cannot be loaded. Needs an open window.
/// </summary>
internal sealed class TextFonts : IDisposable
{
    /// <summary>Larger than any font worth drawing with; a file past it is not read.</summary>
    internal const int MaxFileBytes = 32 << 20;

    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];

    /// <summary>Past this many, remembered measurements are dropped and taken again.</summary>
    private const int MaxMeasured = 4096;

    private readonly Dictionary<int, (Font Font, GlyphSet Glyphs)> _loaded = [];

    // Layout measures the same texts every frame; raylib finds each glyph by a linear search.
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = [];
    private readonly Action<string> _warn;
    private string? _path;
    private byte[]? _file;

    /// <param name="path">A .ttf or .otf file, or null for the built-in font.</param>
    public TextFonts(string? path, Action<string> warn)
    {
        _path = path;
        _warn = warn;
    }

    /// <summary>The font file in use, or null once the built-in font is in use.</summary>
    public string? Path => _path;

    public Vector2 Measure(string text, float pixelSize)
    {
        // Every atlas change clears these, so a remembered size needs no new pick.
        if (_measured.TryGetValue((text, pixelSize), out var size))
        {
            return size;
        }
        var (font, spacing) = Pick(text, pixelSize);
        if (_measured.Count >= MaxMeasured)
        {
            _measured.Clear();
        }
        size = Raylib.MeasureTextEx(font, text, pixelSize, spacing);
        _measured[(text, pixelSize)] = size;
        return size;
    }

    public void Draw(string text, Vector2 pixelPosition, float pixelSize, Color colour)
    {
        var (font, spacing) = Pick(text, pixelSize);
        Raylib.DrawTextEx(font, text, pixelPosition, pixelSize, spacing, colour);
    }

    public void Dispose()
    {
        foreach (var (font, _) in _loaded.Values)
        {
            Raylib.UnloadFont(font);
        }
        _loaded.Clear();
    }

    /// <summary>The smallest atlas size at least as large as the text, the largest one above that.</summary>
    internal static int AtlasSizeFor(float pixelSize)
    {
        foreach (var size in Sizes)
        {
            if (size >= pixelSize)
            {
                return size;
            }
        }
        return Sizes[^1];
    }

    private (Font Font, float Spacing) Pick(string text, float pixelSize)
    {
        if (_path is null)
        {
            // The built-in font's glyphs carry no gap of their own.
            return (Raylib.GetFontDefault(), pixelSize / 10);
        }
        var size = AtlasSizeFor(pixelSize);
        var built = _loaded.TryGetValue(size, out var atlas);
        var glyphs = built ? atlas.Glyphs : GlyphSet.PrintableAscii();
        if (!glyphs.AddFrom(text) && built)
        {
            return (atlas.Font, 0);
        }
        // A new atlas (or the built-in font) may measure differently.
        _measured.Clear();
        if (Build(size, glyphs) is not { } font)
        {
            _warn($"Could not load the font {_path}; using the built-in font.");
            _path = null;
            _file = null;
            return Pick(text, pixelSize);
        }
        if (built)
        {
            Raylib.UnloadFont(atlas.Font);
        }
        _loaded[size] = (font, glyphs);
        return (font, 0);
    }

    private Font? Build(int size, GlyphSet glyphs)
    {
        _file ??= Read(_path!);
        if (_file is null)
        {
            return null;
        }
        var codepoints = glyphs.Codepoints;
        var font = Raylib.LoadFontFromMemory(System.IO.Path.GetExtension(_path!).ToLowerInvariant(), _file, size, codepoints, codepoints.Length);
        // On failure the loader hands back the built-in font, which must not be unloaded later.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return null;
        }
        if (Unpacked(font) is { } missing)
        {
            // The loader sizes its atlas by a guess; a glyph left out would draw as a piece of the atlas.
            _warn($"The {size} px text atlas could not hold the character U+{missing:X4}; using the built-in font.");
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The first character whose glyph has pixels but no place in the atlas, if any.</summary>
    private static unsafe int? Unpacked(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var image = font.Glyphs[i].Image;
            if ((rec.Width <= 0 || rec.Height <= 0) && image.Width > 0 && image.Height > 0)
            {
                return font.Glyphs[i].Value;
            }
        }
        return null;
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
