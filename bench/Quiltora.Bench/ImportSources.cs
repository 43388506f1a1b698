/*
 * Draws test pictures from a seeded random generator, so the same seed and size repeat the same
 * drawing steps and runs can be compared. Photo paints sky, sun, hills and trees from back to
 * front on a Skia canvas, adds noise straight to the pixel bytes and encodes a JPEG. Svg writes
 * its markup as text until the wanted length is nearly reached. Adding, removing or reordering a
 * random draw changes everything drawn after it.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Quiltora.Bench;

/// <summary>
/// Pictures to import, made here so the figures need no downloads: photo-like JPEGs (sky
/// gradient, hills, trees, a sun, sensor noise) and clip-art-like SVGs (nested groups with
/// transforms, gradients, paths) of a chosen size.
/// </summary>
public static class ImportSources
{
    /// <summary>A landscape of about <paramref name="megapixels"/> million pixels, 3 : 2, as a JPEG.</summary>
    public static byte[] Photo(double megapixels, int seed = 7)
    {
        // Solves height * 1.5 * height = pixels. For 12 megapixels the height is 2828 and the
        // width 4242, or 11,996,376 pixels.
        var height = (int)Math.Round(Math.Sqrt(megapixels * 1e6 / 1.5));
        var width = (int)Math.Round(height * 1.5);
        var random = new Random(seed);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            float W(double f) => (float)(f * width);
            float H(double f) => (float)(f * height);
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H(0.6)),
                    [new SKColor(40, 90, 170), new SKColor(150, 190, 230), new SKColor(250, 210, 160)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, width, height, sky);
            // The outer colour has alpha 0 and the gradient ends at the circle's radius, so the
            // sun fades into the sky without an edge.
            using var sun = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(W(0.75), H(0.25)), H(0.12),
                    [new SKColor(255, 250, 220), new SKColor(255, 220, 120, 0)], SKShaderTileMode.Clamp),
            };
            canvas.DrawCircle(W(0.75), H(0.25), H(0.12), sun);
            for (var hill = 0; hill < 4; hill++)
            {
                // The base lines lie at 0.45, 0.57, 0.69 and 0.81 of the height, so each later
                // hill covers the lower part of those behind it.
                var baseY = 0.45 + hill * 0.12;
                var outline = new StringBuilder(FormattableString.Invariant($"M0 {H(baseY)}"));
                for (var x = 0; x <= 8; x++)
                {
                    // The ninth curve ends at 9/8 of the width, beyond the right edge, so the
                    // ridge spans the whole picture before the outline closes along the bottom.
                    // Invariant formatting matters: a decimal comma would be read as a separator
                    // in path data.
                    outline.Append(CultureInfo.InvariantCulture, $" Q{W((x + 0.5) / 8)} {H(baseY - 0.08 * random.NextDouble())} {W((x + 1) / 8.0)} {H(baseY + 0.03 * (random.NextDouble() - 0.5))}");
                }
                outline.Append(CultureInfo.InvariantCulture, $" L{width} {height} L0 {height} Z");
                using var path = SKPath.ParseSvgPathData(outline.ToString());
                var g = (byte)(90 + hill * 30);
                using var fill = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, H(baseY - 0.08)), new SKPoint(0, height),
                        [new SKColor((byte)(40 + hill * 20), g, (byte)(50 + hill * 5)), new SKColor(20, (byte)(g / 2), 30)], SKShaderTileMode.Clamp),
                };
                canvas.DrawPath(path, fill);
            }
            using var tree = new SKPaint { IsAntialias = true };
            for (var t = 0; t < 40; t++)
            {
                var (x, y) = (W(random.NextDouble()), H(0.55 + 0.4 * random.NextDouble()));
                var r = H(0.02 + 0.04 * random.NextDouble());
                tree.Color = new SKColor(70, 50, 30);
                // The trunk goes first and the crown over it. The trunk reaches 1.4 r below y and
                // the crown only r, which leaves 0.4 r of trunk showing.
                canvas.DrawRect(x - r * 0.12f, y, r * 0.24f, r * 1.4f, tree);
                tree.Color = new SKColor((byte)random.Next(20, 60), (byte)random.Next(80, 140), (byte)random.Next(20, 60));
                canvas.DrawOval(x, y, r * 0.7f, r, tree);
            }
        }
        // Sensor noise, a few levels either way, as a camera leaves it.
        var pixels = new byte[bitmap.ByteCount];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        // The seed must not be 0: the shifts and XORs below turn a zero state into zero again, and
        // the noise would be the same for each byte.
        var state = (uint)seed * 2654435761u;
        for (var i = 0; i < pixels.Length; i++)
        {
            // Every fourth byte is alpha and stays at 255, so the picture remains opaque.
            if ((i & 3) == 3)
            {
                continue;
            }
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The remainder 0 to 12, less 6, shifts a channel by -6 to 6. Clamping keeps 253 + 6
            // at 255, where a plain cast to byte would wrap to 3.
            pixels[i] = (byte)Math.Clamp(pixels[i] + (int)(state % 13) - 6, 0, 255);
        }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>Clip art of about <paramref name="bytes"/> bytes: scenes of nested, transformed groups of paths with gradients.</summary>
    public static byte[] Svg(int bytes, int seed = 7)
    {
        var random = new Random(seed);
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 800 600\">\n<defs>\n");
        for (var g = 0; g < 8; g++)
        {
            // Defines g0 to g7, the range that the fills below pick from. The x6 format pads with
            // zeros, as a colour needs all six digits.
            text.Append(inv, $"<linearGradient id=\"g{g}\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#{random.Next(0x1000000):x6}\"/><stop offset=\"1\" stop-color=\"#{random.Next(0x1000000):x6}\"/></linearGradient>\n");
        }
        text.Append("</defs>\n<rect width=\"800\" height=\"600\" fill=\"url(#g0)\"/>\n");
        var shape = 0;
        // The text is plain ASCII, so its length in characters equals its length in bytes. The
        // check runs only between whole shapes, so the result lands near the wanted size, not
        // exactly on it.
        while (text.Length < bytes - 200)
        {
            var (cx, cy) = (random.Next(40, 760), random.Next(40, 560));
            text.Append(inv, $"<g transform=\"translate({cx} {cy}) rotate({random.Next(360)})\">\n");
            for (var s = 0; s < 6 && text.Length < bytes - 200; s++, shape++)
            {
                var r = random.Next(4, 60);
                var fill = random.Next(3) == 0 ? $"url(#g{random.Next(8)})" : $"#{random.Next(0x1000000):x6}";
                text.Append(inv, $"<g transform=\"scale({0.5 + random.NextDouble():F2})\"><path fill=\"{fill}\" stroke=\"#222\" stroke-width=\"1.5\" d=\"M{-r} 0");
                for (var p = 1; p < 8; p++)
                {
                    // Steps of 45 degrees from the start point (-r, 0): p = 2 ends straight below
                    // the centre, p = 4 on the right, and Z closes the last eighth. The random
                    // factor of 0.6 to 1 makes the outline uneven.
                    var a = p * Math.PI / 4;
                    var rr = r * (0.6 + 0.4 * random.NextDouble());
                    text.Append(inv, $" Q{rr * 1.2 * Math.Cos(a - 0.4):F1} {rr * 1.2 * Math.Sin(a - 0.4):F1} {-rr * Math.Cos(a):F1} {rr * Math.Sin(a):F1}");
                }
                text.Append("Z\"/></g>\n");
            }
            text.Append("</g>\n");
        }
        text.Append("</svg>\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
