using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// One typeface rasterised at a few pixel sizes, loaded when first needed, so text is drawn from a
/// glyph atlas close to its on-screen size and stays sharp at any window scale. Falls back to the
/// built-in font when the file cannot be loaded. Needs an open window.
/// </summary>
internal sealed class TextFonts : IDisposable
{
    private static readonly int[] Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> _loaded = [];
    private readonly Action<string> _warn;
    private string? _path;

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
        var (font, spacing) = Pick(pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, spacing);
    }

    public void Draw(string text, Vector2 pixelPosition, float pixelSize, Color colour)
    {
        var (font, spacing) = Pick(pixelSize);
        Raylib.DrawTextEx(font, text, pixelPosition, pixelSize, spacing, colour);
    }

    public void Dispose()
    {
        foreach (var font in _loaded.Values)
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

    private (Font Font, float Spacing) Pick(float pixelSize)
    {
        if (_path is null)
        {
            // The built-in font's glyphs carry no gap of their own.
            return (Raylib.GetFontDefault(), pixelSize / 10);
        }
        var size = AtlasSizeFor(pixelSize);
        if (_loaded.TryGetValue(size, out var font))
        {
            return (font, 0);
        }
        font = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
        // On failure the loader hands back the built-in font, which must not be unloaded later.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _warn($"Could not load the font {_path}; using the built-in font.");
            _path = null;
            return Pick(pixelSize);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded[size] = font;
        return (font, 0);
    }

    // Latin letters with their accents and the common typographic marks.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        return [.. list];
    }
}
