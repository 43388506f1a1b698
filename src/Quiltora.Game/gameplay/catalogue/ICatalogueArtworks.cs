using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// What the catalogue's records need of the pictures behind them: the gallery's preview, the
/// number of pieces, and whether previews are still coming. The scene gives the catalogue in use
/// its own source, so nothing of one game's pictures outlives it.
/// </summary>
public interface ICatalogueArtworks
{
    Sprite? Preview(PuzzleInfo info);

    int PiecesCount(PuzzleInfo info);

    bool Pending { get; }
}
