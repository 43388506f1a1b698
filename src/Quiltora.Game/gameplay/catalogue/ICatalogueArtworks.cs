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

    /// <summary>Whether the gallery still waits before it fills (a file being read, a stored preview being loaded).</summary>
    bool Pending { get; }

    /// <summary>The record's preview is being drawn: its card shows meanwhile, without it.</summary>
    bool PreviewComing(PuzzleInfo info) => false;
}
