/*
 * Prepares a picture for the import window and stores it when asked. Prepare has ArtworkImporter
 * make the artwork, draws a preview and wraps the importer's result in a private Prepared; Store
 * takes that same object back and hands the result on. A refused picture returns from Prepare with
 * Error set, while a cancel leaves it as an exception.
 */
using System.Text;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Import;

namespace Quiltora;

/// <summary>The import window's way to the importer: a bad picture comes back with its reason, nothing is stored before Store.</summary>
public sealed class PictureImportService(PlayerCatalogue catalogue) : IPictureImporter
{
    /// <summary>The preview's longer side in pixels.</summary>
    public const int PreviewSide = 640;

    private readonly ArtworkImporter importer = new(catalogue);

    public PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken cancel)
    {
        ArtworkImporter.Made made;
        try
        {
            made = importer.Make(path, pieces, progress, cancel);
        }
        catch (ImportException e)
        {
            return new PreparedPicture { Name = PictureImport.NameFromFile(path), Error = e.Message };
        }
        catch (ArtworkException e)
        {
            return new PreparedPicture { Name = PictureImport.NameFromFile(path), Error = e.Message };
        }
        // The drawing below takes no token, so a cancel that arrived late in Make is caught here,
        // before that work starts.
        cancel.ThrowIfCancellationRequested();
        // When the picture was imported before, the preview shows the stored file. made.Artwork is
        // relied on only when Before is null.
        var svg = made.Before is { } before ? Stored(before) : made.Artwork!.Svg;
        var text = Encoding.UTF8.GetString(svg);
        // Without a new artwork the size has to come from the SVG text. If the stored file
        // couldn't be read the text is empty, and the square size from Fit goes unused because
        // Preview stays null.
        var (width, height) = made.Artwork is { } artwork ? Fit(artwork.Width, artwork.Height) : Fit(text);
        var preview = svg.Length > 0 ? new PicturePreview(width, height, SvgImage.Render(text, width, height)) : null;
        progress?.Report(1f);
        return new Prepared(made) { Name = made.Name, Preview = preview, ImportedBefore = made.Before?.Id };
    }

    public int Store(PreparedPicture prepared, string name)
    {
        // A refused picture is a plain PreparedPicture, not a Prepared, so it ends here too.
        if (prepared is not Prepared { } mine)
        {
            throw new ArgumentException("The picture was not prepared by this importer.", nameof(prepared));
        }
        try
        {
            return importer.Store(mine.Made, name).Id;
        }
        catch (ImportException e) when (e.InnerException is IOException or UnauthorizedAccessException)
        {
            throw new IOException(e.Message, e);
        }
    }

    private byte[] Stored(PlayerArtwork before)
    {
        try
        {
            return File.ReadAllBytes(catalogue.PathOf(before));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its file went since; the window still offers to open the card, which says so.
            return [];
        }
    }

    private static (int, int) Fit(string svg)
    {
        // The viewBox holds left, top, width and height, so "0 0 800 600" gives 800 by 600 and a
        // preview of 640 by 480. Without a viewBox, or with numbers that can't be read, the
        // preview is square.
        var at = svg.IndexOf("viewBox=\"", StringComparison.Ordinal);
        if (at >= 0)
        {
            var parts = svg[(at + 9)..svg.IndexOf('"', at + 9)].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var w) && float.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out var h))
            {
                return Fit((int)w, (int)h);
            }
        }
        return (PreviewSide, PreviewSide);
    }

    private static (int, int) Fit(int width, int height)
    {
        // Scales the longer side to PreviewSide, up as well as down: 1600 by 900 gives k = 0.4 and
        // 640 by 360. The inner Max avoids dividing by zero, and the clamp keeps a very thin
        // picture at least 1 pixel wide.
        var k = PreviewSide / (float)Math.Max(1, Math.Max(width, height));
        return (Math.Clamp((int)MathF.Round(width * k), 1, PreviewSide), Math.Clamp((int)MathF.Round(height * k), 1, PreviewSide));
    }

    private sealed class Prepared(ArtworkImporter.Made made) : PreparedPicture
    {
        public ArtworkImporter.Made Made { get; } = made;
    }
}
