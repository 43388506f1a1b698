namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// A loaded artwork as plain data: atlas pages and the sprites on them. Draw orders follow the
/// authoring order: background 0, then pieces, details and done pieces in document order from 1,
/// a piece counting at its first own drawing (so a detail authored before that draws beneath
/// the piece). Draw orders of a picture run up to the number of its sprites, which can exceed
/// twice its piece count when it has many details. The preview sits alone on the last page.
/// </summary>
public sealed class ArtworkSheet
{
    /// <summary>The artwork's id: its file name without the extension.</summary>
    public required string Id { get; init; }

    /// <summary>The picture's size in pixels: its viewBox times <see cref="Scale"/>, rounded up.</summary>
    public required int Width { get; init; }

    public required int Height { get; init; }

    public required IReadOnlyList<AtlasPage> Pages { get; init; }

    /// <summary>The top-level elements that are not groups, as one sprite; null when there are none.</summary>
    public SheetSprite? Background { get; init; }

    /// <summary>Every top-level group except "done", in authoring order.</summary>
    public required IReadOnlyList<SheetPiece> Pieces { get; init; }

    /// <summary>The children of the group "done", in authoring order.</summary>
    public required IReadOnlyList<SheetSprite> Done { get; init; }

    /// <summary>The whole finished picture, fitted to <see cref="ArtworkRasterizer.PreviewSide"/> px on its longer side.</summary>
    public required SheetSprite Preview { get; init; }

    /// <summary>Picture pixels per viewBox unit: 1 at the viewBox's own size, less for a picture shown smaller.</summary>
    public float Scale { get; init; } = 1f;
}
