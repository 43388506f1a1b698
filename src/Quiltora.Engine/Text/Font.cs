using SkiaSharp;

namespace Quiltora.Engine;

/// <summary>
/// A TrueType font turned into our own glyph atlases (48 and 96 px) for Latin, Cyrillic and
/// punctuation. Layout uses size-independent metrics, so text measures the same headless and in
/// the window; drawing picks the atlas nearest above the on-screen size and scales it.
/// </summary>
public sealed class Font
{
    private static readonly int[] atlasSizes = [48, 96];
    private static Font? defaultFont;
    private static Font? defaultBold;

    private readonly Dictionary<int, float> advances = new();
    // Built when first drawn at their size: the 96 px atlases (16 MiB each, and as much again on
    // the GPU) are not needed at all in a window of the default size.
    private readonly FontAtlas?[] atlases;
    private readonly SKTypeface? typeface;
    private readonly object atlasGate = new();
    private readonly bool boxes;

    internal bool IsBoxFont => boxes;

    private Font(string name, SKTypeface? typeface)
    {
        Name = name;
        this.typeface = typeface;
        using (var font = CreateSkFont(typeface, 96))
        {
            font.GetFontMetrics(out var metrics);
            Ascent = -metrics.Ascent / 96f;
            Descent = metrics.Descent / 96f;
            LineGap = metrics.Leading / 96f;
            boxes = typeface == null || font.GetGlyph('A') == 0;
            if (boxes)
            {
                Ascent = 0.8f;
                Descent = 0.2f;
            }
            Span<ushort> one = stackalloc ushort[1];
            Span<float> width = stackalloc float[1];
            Span<SKRect> bounds = stackalloc SKRect[1];
            foreach (var cp in CodePoints)
            {
                var glyph = boxes ? (ushort)0 : font.GetGlyph(cp);
                if (glyph == 0 && !boxes)
                {
                    continue;
                }
                if (boxes)
                {
                    advances[cp] = cp == ' ' ? 0.3f : 0.55f;
                    continue;
                }
                one[0] = glyph;
                font.GetGlyphWidths(one, width, bounds, null);
                advances[cp] = width[0] / 96f;
            }
        }
        atlases = new FontAtlas?[atlasSizes.Length];
        AtlasAt(0);
    }

    private FontAtlas AtlasAt(int index)
    {
        if (atlases[index] is { } built)
        {
            return built;
        }
        lock (atlasGate)
        {
            return atlases[index] ??= boxes ? BoxAtlas(atlasSizes[index]) : new FontAtlas(typeface, atlasSizes[index], CodePoints, cp => !advances.ContainsKey(cp));
        }
    }

    /// <summary>The code points every font carries: ASCII, Latin-1, Cyrillic, and dashes, quotes and the ellipsis.</summary>
    public static IReadOnlyList<int> CodePoints { get; } = BuildCodePoints();

    /// <summary>DejaVu Sans, or the nearest font found; loaded on first use.</summary>
    public static Font Default => defaultFont ??= LoadSystem(bold: false);

    public static Font DefaultBold => defaultBold ??= LoadSystem(bold: true);

    public string Name { get; }

    /// <summary>Height above the baseline per pixel of font size.</summary>
    public float Ascent { get; }

    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline to baseline per pixel of font size.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Atlas pages, for counting and tools.</summary>
    public IEnumerable<Texture> Pages
    {
        get
        {
            foreach (var atlas in atlases)
            {
                foreach (var page in atlas?.Atlas.Pages ?? [])
                {
                    yield return page;
                }
            }
        }
    }

    public static Font Load(string path)
    {
        var typeface = SKTypeface.FromFile(path) ?? throw new IOException($"'{path}' is not a font Skia can read.");
        return new Font(Path.GetFileNameWithoutExtension(path), typeface);
    }

    private static Font LoadSystem(bool bold)
    {
        var path = FontLocator.Find(bold);
        if (path == null)
        {
            PlatformLog.Warning("No TrueType font was found in the font folders; text is drawn as boxes.");
            return new Font("Boxes", null);
        }
        if (!path.StartsWith(FontLocator.DejaVuFolder, StringComparison.Ordinal))
        {
            PlatformLog.Warning($"DejaVu Sans is not installed; using {path}.");
        }
        try
        {
            return Load(path);
        }
        catch (IOException e)
        {
            PlatformLog.Warning($"{e.Message} Text is drawn as boxes.");
            return new Font("Boxes", null);
        }
    }

    /// <summary>Advance per pixel of font size; code points the font lacks read as '?'.</summary>
    public float Advance(int codePoint) =>
        advances.TryGetValue(codePoint, out var a) ? a : advances.GetValueOrDefault('?', 0.5f);

    public bool HasGlyph(int codePoint) => advances.ContainsKey(codePoint);

    /// <summary>Draws the glyphs for text of this pixel size now (a start-up worker does), not at its first frame.</summary>
    public void Prepare(float pixelSize) => _ = AtlasFor(pixelSize);

    internal FontAtlas AtlasFor(float pixelSize)
    {
        for (var i = 0; i < atlasSizes.Length; i++)
        {
            if (atlasSizes[i] >= pixelSize * 0.95f)
            {
                return AtlasAt(i);
            }
        }
        return AtlasAt(atlasSizes.Length - 1);
    }

    /// <summary>Width of one line of text at a size, without wrapping.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Advance(c);
        }
        return w * size;
    }

    internal static SKFont CreateSkFont(SKTypeface? typeface, float size) => new(typeface ?? SKTypeface.Default, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
    };

    private FontAtlas BoxAtlas(int size) => new(null, size, [], _ => true);

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x400, 0x4FF);
        Range(0x2010, 0x2027);
        return list.ToArray();
    }
}
