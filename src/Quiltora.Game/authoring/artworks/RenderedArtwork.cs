namespace Quiltora.Game.Authoring.Artworks;

/// <summary>A piece's drawn sprites before packing.</summary>
internal sealed record RenderedPiece(string Name, SpriteImage Sprite, SpriteImage Fill, SpriteImage Edge, IReadOnlyList<SpriteImage> Details);

/// <summary>An artwork drawn into trimmed sprites, before packing into pages.</summary>
internal sealed record RenderedArtwork(
    string Id,
    int Width,
    int Height,
    SpriteImage? Background,
    IReadOnlyList<RenderedPiece> Pieces,
    IReadOnlyList<SpriteImage> Done,
    SpriteImage Preview)
{
    /// <summary>Indexes of the pieces that, placed, would look visibly unlike the file (checked only on request).</summary>
    public IReadOnlyList<int> DrawnDifferently { get; init; } = [];

    /// <summary>Picture pixels per viewBox unit.</summary>
    public float Scale { get; init; } = 1f;
}
