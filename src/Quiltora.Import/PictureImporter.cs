using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Import;

/// <summary>
/// The game's way in to importing: a picture is prepared on a worker, shown, then stored into
/// the player's artworks in the data folder. A file that cannot be used comes back with its
/// refusal (a reason the window puts in the player's words, and the English phrase), never as
/// an exception.
/// </summary>
public sealed class PictureImporter(string dataDir) : IPictureImporter
{
    private readonly ArtworkImporter importer = new(new PlayerCatalogue(dataDir));

    /// <summary>What the game is handed back: the public summary, with the artwork it stands for.</summary>
    private sealed record Made(ArtworkImporter.Prepared? Work, string Name, int Pieces, int Layers, PicturePreview? Preview, int? ImportedBefore, PictureRefusal? Refusal)
        : PreparedPicture(Name, Pieces, Layers, Preview, ImportedBefore, Refusal);

    public PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken token)
    {
        try
        {
            var work = importer.Prepare(path, pieces, progress, token);
            if (work.Before is { } before)
            {
                progress?.Report(1f);
                return new Made(work, before.Name, before.Pieces, before.Layers, null, before.Id, null);
            }
            var artwork = work.Artwork!;
            token.ThrowIfCancellationRequested();
            var preview = Preview(artwork);
            progress?.Report(1f);
            return new Made(work, PictureImport.NameFromFile(path), artwork.Pieces, artwork.Layers, preview, null, null);
        }
        catch (ImportException e)
        {
            return new Made(null, PictureImport.NameFromFile(path), 0, 0, null, null, e.Refusal);
        }
    }

    public StoredPicture Store(PreparedPicture prepared, string name)
    {
        if (prepared is not Made { Work: { } work })
        {
            return new StoredPicture(null, false, prepared.Error ?? "the picture was not prepared by this importer");
        }
        try
        {
            var outcome = importer.Store(work, string.IsNullOrWhiteSpace(name) ? prepared.Name : name);
            return new StoredPicture(outcome.Artwork.Id, outcome.ImportedBefore, null);
        }
        catch (ImportException e)
        {
            return new StoredPicture(null, false, e.Message);
        }
    }

    /// <summary>The picture as it will be painted, at the size of the gallery's previews.</summary>
    private static PicturePreview Preview(ImportedArtwork artwork)
    {
        var (width, height) = PictureImport.PaintedSize(artwork, ArtworkRasterizer.PreviewSide);
        return new PicturePreview(width, height, PictureImport.RenderPainted(artwork, ArtworkRasterizer.PreviewSide));
    }
}
