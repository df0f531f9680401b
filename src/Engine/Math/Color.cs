using System.Buffers;

namespace Tarvo.Engine;

/// <summary>An RGBA colour of four floats in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public Color WithAlpha(float a) => new(R, G, B, a);

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; used by asset files.</summary>
    /// <exception cref="FormatException">Any other text.</exception>
    public static Color FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        // Checked here: the number parser takes a leading minus sign as an argument fault, not a format one.
        if ((s.Length != 6 && s.Length != 8) || s.AsSpan().ContainsAnyExcept(HexDigits))
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        }

        float Channel(int i) => Convert.ToInt32(s.Substring(i * 2, 2), 16) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }
}
