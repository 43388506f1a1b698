namespace Quiltora.Engine;

/// <summary>
/// Breaks text into lines inside a box and places its glyphs. Lines break at spaces when word
/// wrap is on (a word longer than the box breaks between letters) and always at '\n'. The arrays
/// are reused, so laying out again allocates only when the text grows.
/// </summary>
public sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[16];
    private readonly List<TextLine> lines = new();

    public int GlyphCount { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size the text was laid out at (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the block of lines.</summary>
    public float Height { get; private set; }

    /// <summary>Lays out the text in the box (x, y: bottom-left; local units, Y up).</summary>
    public void Build(Font font, string text, float size, Rect box, HorizontalAlignment horizontal, VerticalAlignment vertical, bool wrap, float lineSpacing = 1f)
    {
        FontSize = size;
        BreakLines(font, text, size, wrap ? box.Width : float.PositiveInfinity);
        var lineHeight = font.LineHeight * size * lineSpacing;
        var ascent = font.Ascent * size;
        Height = lines.Count == 0 ? 0 : (lines.Count - 1) * lineHeight + (font.Ascent + font.Descent) * size;
        var top = vertical switch
        {
            VerticalAlignment.Middle => box.YMax - (box.Height - Height) * 0.5f,
            VerticalAlignment.Bottom => box.Y + Height,
            _ => box.YMax,
        };
        GlyphCount = 0;
        if (glyphs.Length < text.Length)
        {
            Array.Resize(ref glyphs, Math.Max(text.Length, glyphs.Length * 2));
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = horizontal switch
            {
                HorizontalAlignment.Center => box.X + (box.Width - line.Width) * 0.5f,
                HorizontalAlignment.Right => box.XMax - line.Width,
                _ => box.X,
            };
            var baseline = top - ascent - i * lineHeight;
            for (var c = line.Start; c < line.Start + line.Length; c++)
            {
                var cp = (int)text[c];
                if (cp != ' ')
                {
                    glyphs[GlyphCount++] = new PlacedGlyph(cp, x, baseline);
                }
                x += font.Advance(cp) * size;
            }
        }
    }

    /// <summary>The largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which the text fits the box.</summary>
    public float FitSize(Font font, string text, float maxSize, float minSize, Rect box, bool wrap, float lineSpacing = 1f)
    {
        if (Fits(font, text, maxSize, box, wrap, lineSpacing))
        {
            return maxSize;
        }
        float lo = minSize, hi = maxSize;
        for (var i = 0; i < 8; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(font, text, mid, box, wrap, lineSpacing))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return MathF.Floor(lo * 10) / 10;
    }

    private bool Fits(Font font, string text, float size, Rect box, bool wrap, float lineSpacing)
    {
        BreakLines(font, text, size, wrap ? box.Width : float.PositiveInfinity);
        var height = lines.Count == 0 ? 0 : (lines.Count - 1) * font.LineHeight * size * lineSpacing + (font.Ascent + font.Descent) * size;
        return height <= box.Height + 0.01f && Width <= box.Width + 0.01f;
    }

    private void BreakLines(Font font, string text, float size, float maxWidth)
    {
        lines.Clear();
        Width = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(font, text, size, start, i);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var advance = font.Advance(c) * size;
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                width += advance;
                continue;
            }
            if (width + advance > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(font, text, size, start, lastSpace);
                    start = lastSpace + 1;
                    width -= widthAtSpace + font.Advance(' ') * size;
                }
                else
                {
                    AddLine(font, text, size, start, i);
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        AddLine(font, text, size, start, text.Length);
    }

    private void AddLine(Font font, string text, float size, int start, int end)
    {
        // Spaces at the end of a line take no room.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        var width = font.MeasureWidth(text.AsSpan(start, end - start), size);
        lines.Add(new TextLine(start, end - start, width));
        Width = Math.Max(Width, width);
    }
}
