namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// A piece of an artwork: its own picture (drawn without its details), the baked outline look
/// (Fill: the piece's alpha in white; Edge: a band of about 4 px just inside its border, in
/// white; both the same rectangle in the picture as Sprite) and its detail sprites.
/// </summary>
public sealed record SheetPiece(string Name, SheetSprite Sprite, SheetSprite Fill, SheetSprite Edge, IReadOnlyList<SheetSprite> Details);
