using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Authoring;

/// <summary>The catalogue's pictures from the artwork library; previews may come from elsewhere (tests, tools).</summary>
internal sealed class CatalogueArtworks(ArtworkLibrary library, Func<PuzzleInfo, Sprite?>? previews) : ICatalogueArtworks
{
    public Sprite? Preview(PuzzleInfo info) => previews != null ? previews(info) : library.Preview(info.Psb);

    public int PiecesCount(PuzzleInfo info) => library.PiecesCount(info.Psb);

    // Previews from elsewhere are there at once: the gallery need not wait for the library's.
    public bool Pending => previews == null && library.GalleryPending;

    public bool PreviewComing(PuzzleInfo info) => previews == null && library.Find(info.Psb) is { PreviewDrawing: true };
}
