/*
 * Holds a colour as four float channels and converts it to and from hex text and from hue,
 * saturation and value. Hex parsing goes through one method that reports failure by its result,
 * and the throwing variant wraps it. Nothing clamps channels on construction; only writing hex
 * text limits them to 0–1.
 */
using System.Globalization;

namespace Plantas.Platform.Core;

/// <summary>A colour of four floats, 0–1 each.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and get FF: "#FF8000" becomes
        // FF8000FF, fully opaque.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; a t of 1.5 gives b.
        t = Math.Clamp(t, 0, 1);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// An opaque colour from hue, saturation and value. The hue goes round once per unit (0 and 1 are
    /// red, 1/3 green, 2/3 blue) and repeats outside 0–1; saturation and value are clamped to 0–1.
    /// </summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        float h = (hue - MathF.Floor(hue)) * 6;
        float s = Math.Clamp(saturation, 0, 1), v = Math.Clamp(value, 0, 1);
        // A tiny negative hue can round up to h = 6; the cap keeps it in the last sector, where f
        // = 1 makes q equal p, giving red.
        int sector = Math.Min((int)h, 5);
        float f = h - sector;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Hue 0.25 at full saturation and value gives h = 1.5, sector 1, q = 0.5: (0.5, 1, 0).
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public string ToHex()
    {
        // Clamping first keeps each channel to two digits.
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";
    }
}
