using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Import.Photo;
using Quiltora.Import.Vector;

namespace Quiltora.Import;

/// <summary>From a file's bytes to an artwork, whatever kind of picture it holds.</summary>
public static class PictureImport
{
    /// <summary>The piece counts the player chooses between.</summary>
    public static readonly int[] PieceChoices = [20, 40, 80];

    public static ImportedArtwork Make(byte[] bytes, int pieces, IProgress<float>? progress = null, CancellationToken cancel = default) =>
        PictureKinds.Of(bytes.AsSpan(0, Math.Min(bytes.Length, 64))) switch
        {
            PictureKind.Svg => SvgImporter.Import(bytes, pieces, progress, cancel),
            PictureKind.Png or PictureKind.Jpeg or PictureKind.WebP => MakeFromPhoto(bytes, pieces, progress, cancel),
            _ when bytes.Length == 0 => throw new ImportException(RefusalReason.Empty, "the file is empty"),
            _ => throw new ImportException(RefusalReason.NotAPicture, "the file is not a picture (SVG, PNG, JPEG or WebP)"),
        };

    private static ImportedArtwork MakeFromPhoto(byte[] bytes, int pieces, IProgress<float>? progress, CancellationToken cancel)
    {
        try
        {
            return PhotoImporter.Import(bytes, pieces, progress, cancel);
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException)
        {
            // OpenCV's native library loads on the first photo; without GTK 3 it cannot.
            throw new ImportException(RefusalReason.PhotosUnavailable, "photos cannot be imported on this system: the image library did not load (is libgtk-3-0 installed?)", e);
        }
    }

    /// <summary>A name for the gallery from a file's name: "summer_trip-02.svg" → "Summer trip 02".</summary>
    public static string NameFromFile(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        var words = new StringBuilder();
        foreach (var c in stem)
        {
            words.Append(c is '_' or '-' or '.' || char.IsControl(c) ? ' ' : c);
        }
        var name = string.Join(' ', words.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length > 40)
        {
            name = name[..40].TrimEnd();
        }
        return name.Length == 0 ? "My picture" : char.ToUpper(name[0], CultureInfo.InvariantCulture) + name[1..];
    }

    /// <summary>
    /// The waiting pieces' edge colour: the picture's own mean hue, made vivid enough to read
    /// over it, as RGBA from 0 to 1.
    /// </summary>
    public static OutlineColour OutlineColour(ImportedArtwork artwork)
    {
        if (artwork.MeanColour is { } known)
        {
            return Vivid(known.R, known.G, known.B);
        }
        const int Side = 48;
        var pixels = RenderPainted(artwork, Side);
        double r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
            a += pixels[i + 3];
        }
        // Premultiplied sums: divided by the alpha sum they give the mean colour.
        return a <= 0 ? new OutlineColour(0.2f, 0.5f, 0.8f) : Vivid((float)(r / a), (float)(g / a), (float)(b / a));
    }

    private static OutlineColour Vivid(float r, float g, float b)
    {
        var (h, s, _) = ToHsv(r, g, b);
        var (or, og, ob) = FromHsv(h, MathF.Max(s, 0.55f), 0.8f);
        return new OutlineColour(or, og, ob);
    }

    /// <summary>
    /// The picture as the player paints it, every piece placed and the finishing group left out,
    /// fitted into <paramref name="longSide"/> pixels: premultiplied RGBA, four bytes a pixel.
    /// </summary>
    public static byte[] RenderPainted(ImportedArtwork artwork, int longSide)
    {
        var (width, height) = PaintedSize(artwork, longSide);
        var text = Encoding.UTF8.GetString(artwork.Svg);
        if (text.Contains("id=\"done\"", StringComparison.Ordinal))
        {
            // Our own output, read as the artwork guard reads any file.
            using var reader = XmlReader.Create(new MemoryStream(artwork.Svg), ArtworkGuard.ReaderSettings());
            var document = XDocument.Load(reader);
            document.Root!.Elements().Where(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == "done").Remove();
            text = document.ToString(SaveOptions.DisableFormatting);
        }
        return SvgImage.Render(text, width, height);
    }

    /// <summary>The size <see cref="RenderPainted"/> draws at.</summary>
    public static (int Width, int Height) PaintedSize(ImportedArtwork artwork, int longSide)
    {
        var scale = (float)longSide / Math.Max(artwork.Width, artwork.Height);
        return (Math.Max(1, (int)MathF.Round(artwork.Width * scale)), Math.Max(1, (int)MathF.Round(artwork.Height * scale)));
    }

    private static (float H, float S, float V) ToHsv(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        var h = d == 0 ? 0.58f
            : max == r ? (g - b) / d / 6f
            : max == g ? ((b - r) / d + 2f) / 6f
            : ((r - g) / d + 4f) / 6f;
        return ((h % 1f + 1f) % 1f, max == 0 ? 0 : d / max, max);
    }

    private static (float R, float G, float B) FromHsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        var p = v * (1 - s);
        var q = v * (1 - f * s);
        var t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
    }
}
