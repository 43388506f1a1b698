namespace Quiltora.Game.Authoring.Artworks;

/// <summary>Packs a drawn artwork's sprites into atlas pages; the preview gets a page of its own.</summary>
internal static class SheetBuilder
{
    public const int MaxPageSide = 4096;
    public const int Padding = 2;

    public static ArtworkSheet Build(RenderedArtwork artwork)
    {
        // Blocks: a piece's colour, fill and edge side by side when they fit, so the outline
        // reads from the same page as the piece; every other sprite alone.
        var blocks = new List<(int Width, int Height)>();
        var blockSprites = new List<SpriteImage[]>();
        void Add(params SpriteImage[] sprites)
        {
            var nonEmpty = sprites.Where(s => !s.IsEmpty).ToArray();
            if (nonEmpty.Length == 0)
            {
                return;
            }
            blocks.Add((nonEmpty.Sum(s => s.Width) + Padding * (nonEmpty.Length - 1), nonEmpty.Max(s => s.Height)));
            blockSprites.Add(nonEmpty);
        }
        if (artwork.Background is { } background)
        {
            Add(background);
        }
        foreach (var piece in artwork.Pieces)
        {
            if (3 * piece.Sprite.Width + 4 * Padding <= MaxPageSide)
            {
                Add(piece.Sprite, piece.Fill, piece.Edge);
            }
            else
            {
                Add(piece.Sprite);
                Add(piece.Fill);
                Add(piece.Edge);
            }
            foreach (var detail in piece.Details)
            {
                Add(detail);
            }
        }
        foreach (var done in artwork.Done)
        {
            Add(done);
        }

        var (placements, pageSizes) = new AtlasPacker(MaxPageSide, Padding).Pack(blocks);
        var pixels = pageSizes.Select(size => new byte[size.Width * size.Height * 4]).ToArray();
        var located = new Dictionary<SpriteImage, SheetSprite>(ReferenceEqualityComparer.Instance);
        for (var b = 0; b < blocks.Count; b++)
        {
            var (page, x, y) = placements[b];
            foreach (var sprite in blockSprites[b])
            {
                located[sprite] = new SheetSprite(sprite.Name, page, x, y, sprite.Width, sprite.Height, sprite.Left, sprite.Top, sprite.DrawOrder);
                x += sprite.Width + Padding;
            }
        }
        // Blocks do not overlap, so they can be copied side by side.
        Parallel.ForEach(located, entry =>
        {
            var (sprite, at) = (entry.Key, entry.Value);
            Blit(sprite, pixels[at.Page], pageSizes[at.Page].Width, at.X, at.Y);
        });
        SheetSprite Locate(SpriteImage sprite) => located.TryGetValue(sprite, out var found)
            ? found
            : new SheetSprite(sprite.Name, 0, 0, 0, 0, 0, 0, 0, sprite.DrawOrder);

        var pages = pageSizes.Select((size, i) => new AtlasPage(size.Width, size.Height, pixels[i])).ToList();
        var preview = artwork.Preview;
        pages.Add(new AtlasPage(preview.Width, preview.Height, preview.Rgba));
        return new ArtworkSheet
        {
            Id = artwork.Id,
            Width = artwork.Width,
            Height = artwork.Height,
            Pages = pages,
            Background = artwork.Background is { } bg ? Locate(bg) : null,
            Pieces = artwork.Pieces
                .Select(p => new SheetPiece(p.Name, Locate(p.Sprite), Locate(p.Fill), Locate(p.Edge), p.Details.Select(Locate).ToList()))
                .ToList(),
            Done = artwork.Done.Select(Locate).ToList(),
            Preview = new SheetSprite(preview.Name, pages.Count - 1, 0, 0, preview.Width, preview.Height, 0, 0, preview.DrawOrder),
            Scale = artwork.Scale,
        };
    }

    private static void Blit(SpriteImage sprite, byte[] page, int pageWidth, int x, int y)
    {
        var row = sprite.Width * 4;
        for (var r = 0; r < sprite.Height; r++)
        {
            sprite.Rgba.AsSpan(r * row, row).CopyTo(page.AsSpan(((y + r) * pageWidth + x) * 4));
        }
    }
}
