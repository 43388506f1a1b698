using System.Text;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Game;
using Quiltora.Import;

namespace Quiltora;

/// <summary>The game's import window's way to the importer: messages as the player reads them, nothing left behind on failure.</summary>
public sealed class PictureImportService(PlayerCatalogue catalogue) : IPictureImport
{
    /// <summary>The preview's longer side in pixels.</summary>
    public const int PreviewSide = 640;

    private readonly ArtworkImporter importer = new(catalogue);

    public PicturePreview Prepare(string path, int pieces, CancellationToken cancel)
    {
        return Translate(() =>
        {
            var bytes = ArtworkImporter.ReadSource(path);
            var name = PictureImport.NameFromFile(path);
            if (catalogue.FindBySource(PlayerCatalogue.Hash(bytes)) is { } before)
            {
                var stored = File.ReadAllBytes(catalogue.PathOf(before));
                var (w, h) = Fit(stored);
                return new PicturePreview(w, h, SvgImage.Render(Encoding.UTF8.GetString(stored), w, h), before.Name, before);
            }
            var artwork = PictureImport.Make(bytes, pieces, null, cancel);
            cancel.ThrowIfCancellationRequested();
            var (width, height) = Fit(artwork.Width, artwork.Height);
            return new PicturePreview(width, height, SvgImage.Render(Encoding.UTF8.GetString(artwork.Svg), width, height), name, null);
        });
    }

    public PlayerArtwork Import(string path, int pieces, string name, IProgress<float>? progress, CancellationToken cancel)
    {
        return Translate(() =>
        {
            var outcome = importer.ImportFile(path, pieces, name, progress, cancel);
            if (cancel.IsCancellationRequested && !outcome.ImportedBefore)
            {
                Discard(outcome.Artwork);
                cancel.ThrowIfCancellationRequested();
            }
            return outcome.Artwork;
        });
    }

    public void Discard(PlayerArtwork artwork)
    {
        try
        {
            catalogue.Remove(artwork.Id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quiltora.Engine.PlatformLog.Error($"A cancelled import could not be taken back ({artwork.File}): {e.Message}");
        }
    }

    private static T Translate<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (ImportException e)
        {
            var failure = e.InnerException is FileNotFoundException or DirectoryNotFoundException || e.Message.StartsWith("the file cannot be read", StringComparison.Ordinal)
                ? PictureImportFailure.Unreadable
                : e.InnerException is IOException or UnauthorizedAccessException ? PictureImportFailure.Storage : PictureImportFailure.Refused;
            throw new PictureImportException(failure, e.Message, e);
        }
        catch (ArtworkException e)
        {
            throw new PictureImportException(PictureImportFailure.Refused, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureImportException(PictureImportFailure.Unreadable, e.Message, e);
        }
    }

    private static (int, int) Fit(byte[] svg)
    {
        var text = Encoding.UTF8.GetString(svg);
        var at = text.IndexOf("viewBox=\"", StringComparison.Ordinal);
        if (at >= 0)
        {
            var parts = text[(at + 9)..text.IndexOf('"', at + 9)].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var w) && float.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out var h))
            {
                return Fit((int)w, (int)h);
            }
        }
        return (PreviewSide, PreviewSide);
    }

    private static (int, int) Fit(int width, int height)
    {
        var k = PreviewSide / (float)Math.Max(1, Math.Max(width, height));
        return (Math.Clamp((int)MathF.Round(width * k), 1, PreviewSide), Math.Clamp((int)MathF.Round(height * k), 1, PreviewSide));
    }
}
