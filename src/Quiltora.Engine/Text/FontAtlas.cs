using SkiaSharp;

namespace Quiltora.Engine;

/// <summary>
/// The font's glyphs drawn once at one pixel size into our own atlas pages: coverage only, one
/// byte a pixel, drawn as premultiplied white. Every glyph is drawn when the atlas is made, so
/// the pages' CPU copies go once the GPU holds them.
/// </summary>
internal sealed class FontAtlas
{
    private const int Margin = 1;

    private readonly Dictionary<int, GlyphImage> glyphs = new();

    public FontAtlas(SKTypeface? typeface, int pixelSize, IReadOnlyList<int> codePoints, Func<int, bool> isMissing)
    {
        PixelSize = pixelSize;
        Atlas = new Atlas($"Font {pixelSize}px", pixelSize <= 48 ? 1024 : 2048, 2) { UseMipmaps = true, Format = TextureFormat.Alpha };
        using var font = Font.CreateSkFont(typeface, pixelSize);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        Span<ushort> one = stackalloc ushort[1];
        Span<float> width = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        var boxes = new List<(int CodePoint, int Left, int Top, int Width, int Height)>();
        foreach (var cp in codePoints)
        {
            if (isMissing(cp))
            {
                continue;
            }
            one[0] = font.GetGlyph(cp);
            font.GetGlyphWidths(one, width, bounds, paint);
            var b = bounds[0];
            if (b.Width <= 0 || b.Height <= 0)
            {
                continue;
            }
            var left = (int)MathF.Floor(b.Left) - Margin;
            var top = (int)MathF.Floor(b.Top) - Margin;
            boxes.Add((cp, left, top, (int)MathF.Ceiling(b.Right) + Margin - left, (int)MathF.Ceiling(b.Bottom) + Margin - top));
        }
        // Tallest first: shelves fill evenly and the glyphs fit in fewer pages.
        boxes.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : a.CodePoint.CompareTo(b.CodePoint));
        foreach (var (cp, left, top, w, h) in boxes)
        {
            var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.DrawText(char.ConvertFromUtf32(cp), -left, -top, SKTextAlign.Left, font, paint);
            }
            var sprite = Atlas.Add(cp.ToString(System.Globalization.CultureInfo.InvariantCulture), w, h, bitmap.GetPixelSpan());
            glyphs[cp] = new GlyphImage(sprite.Texture, sprite.Rect, left, top);
        }
        Atlas.ReleasePixelsAfterUpload();
    }

    public int PixelSize { get; }

    public Atlas Atlas { get; }

    public bool TryGet(int codePoint, out GlyphImage image) => glyphs.TryGetValue(codePoint, out image);
}
