namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// One sprite of an artwork: its rectangle in an atlas page and where its trimmed top-left
/// corner sits in the picture (pixels, y down). An empty sprite (the element drew nothing)
/// has W = H = 0.
/// </summary>
public sealed record SheetSprite(string Name, int Page, int X, int Y, int W, int H, float Left, float Top, int DrawOrder)
{
    public bool IsEmpty => W == 0 || H == 0;
}
