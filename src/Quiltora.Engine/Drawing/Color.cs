/*
 * Holds colours as plain floats that nothing clamps until ToPremultipliedBytes turns them into
 * bytes. Tints are combined and faded in straight alpha first, and alpha is multiplied in only at
 * that last step.
 */
using System.Globalization;

namespace Quiltora.Engine;

/// <summary>A straight (not premultiplied) RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>The premultiplied bytes the drawing uses.</summary>
    public (byte R, byte G, byte B, byte A) ToPremultipliedBytes()
    {
        // Alpha is clamped before it scales the channels, so an alpha of 2 cannot brighten them.
        // White at alpha 0.55 gives 140 in all four bytes.
        var a = Math.Clamp(A, 0, 1);
        return (ToByte(R * a), ToByte(G * a), ToByte(B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255f);

    /// <summary>
    /// t is not clamped: values outside 0 to 1 extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"'{hex}' is not a colour like #rrggbb.");
        }
        if (h.Length == 6)
        {
            // Six digits carry no alpha, so an opaque one is appended: ff8000 becomes ff8000ff,
            // matching the eight-digit layout unpacked below.
            v = (v << 8) | 0xFF;
        }
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
