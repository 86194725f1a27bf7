using Engine.Rendering;

namespace Engine.Tests.Window;

/// <summary>A binary PPM (P6) picture, the simplest format ImageMagick's import writes.</summary>
internal sealed class PpmImage
{
    private readonly byte[] _rgb;

    private PpmImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture.");
            }
            var i = ((y * Width) + x) * 3;
            return new Rgba(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PpmImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 0;
        if (Token(bytes, ref pos) != "P6")
        {
            throw new InvalidDataException($"{path} is not a binary PPM file.");
        }
        var width = int.Parse(Token(bytes, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(Token(bytes, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        if (Token(bytes, ref pos) != "255")
        {
            throw new InvalidDataException($"{path}: only 8-bit PPM files are read.");
        }
        pos++; // the single whitespace byte before the pixels
        var length = width * height * 3;
        if (bytes.Length - pos < length)
        {
            throw new InvalidDataException($"{path} is cut short.");
        }
        return new PpmImage(width, height, bytes[pos..(pos + length)]);
    }

    private static string Token(byte[] bytes, ref int pos)
    {
        while (pos < bytes.Length)
        {
            if (bytes[pos] == '#')
            {
                while (pos < bytes.Length && bytes[pos] != '\n')
                {
                    pos++;
                }
            }
            else if (char.IsWhiteSpace((char)bytes[pos]))
            {
                pos++;
            }
            else
            {
                break;
            }
        }
        var start = pos;
        while (pos < bytes.Length && !char.IsWhiteSpace((char)bytes[pos]))
        {
            pos++;
        }
        return System.Text.Encoding.ASCII.GetString(bytes, start, pos - start);
    }
}
