using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>Packs a drawn artwork's sprites into atlas pages; the preview gets a page of its own.</summary>
internal static class SheetBuilder
{
    public const int MaxPageSide = 4096;
    public const int Padding = 2;

    public static ArtworkSheet Build(RenderedArtwork artwork)
    {
        // Colour sprites go on RGBA pages, a piece's fill and edge side by side on one-channel
        // pages (a quarter of the bytes); every other sprite alone.
        var colour = new Blocks();
        var masks = new Blocks();
        if (artwork.Background is { } background)
        {
            colour.Add(background);
        }
        foreach (var piece in artwork.Pieces)
        {
            colour.Add(piece.Sprite);
            if (2 * piece.Fill.Width + 3 * Padding <= MaxPageSide)
            {
                masks.Add(piece.Fill, piece.Edge);
            }
            else
            {
                masks.Add(piece.Fill);
                masks.Add(piece.Edge);
            }
            foreach (var detail in piece.Details)
            {
                colour.Add(detail);
            }
        }
        foreach (var done in artwork.Done)
        {
            colour.Add(done);
        }

        var located = new Dictionary<SpriteImage, SheetSprite>(ReferenceEqualityComparer.Instance);
        var pages = new List<AtlasPage>();
        colour.Place(pages, TextureFormat.Rgba, located);
        masks.Place(pages, TextureFormat.Alpha, located);
        SheetSprite Locate(SpriteImage sprite) => located.TryGetValue(sprite, out var found)
            ? found
            : new SheetSprite(sprite.Name, 0, 0, 0, 0, 0, 0, 0, sprite.DrawOrder);

        var preview = artwork.Preview;
        pages.Add(new AtlasPage(preview.Width, preview.Height, preview.Pixels));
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

    /// <summary>Sprites to pack onto pages of one format, in blocks laid side by side.</summary>
    private sealed class Blocks
    {
        private readonly List<(int Width, int Height)> sizes = new();
        private readonly List<SpriteImage[]> sprites = new();

        public void Add(params SpriteImage[] block)
        {
            var nonEmpty = block.Where(s => !s.IsEmpty).ToArray();
            if (nonEmpty.Length == 0)
            {
                return;
            }
            sizes.Add((nonEmpty.Sum(s => s.Width) + Padding * (nonEmpty.Length - 1), nonEmpty.Max(s => s.Height)));
            sprites.Add(nonEmpty);
        }

        /// <summary>Packs the blocks onto new pages appended to <paramref name="pages"/>, each held as its sprites placed on it.</summary>
        public void Place(List<AtlasPage> pages, TextureFormat format, Dictionary<SpriteImage, SheetSprite> located)
        {
            var first = pages.Count;
            var (placements, pageSizes) = new AtlasPacker(MaxPageSide, Padding).Pack(sizes);
            var parts = pageSizes.Select(_ => new List<TexturePart>()).ToArray();
            for (var b = 0; b < sizes.Count; b++)
            {
                var (page, x, y) = placements[b];
                foreach (var sprite in sprites[b])
                {
                    located[sprite] = new SheetSprite(sprite.Name, first + page, x, y, sprite.Width, sprite.Height, sprite.Left, sprite.Top, sprite.DrawOrder);
                    parts[page].Add(new TexturePart(x, y, sprite.Width, sprite.Height, sprite.Pixels));
                    x += sprite.Width + Padding;
                }
            }
            // The sprites are not copied onto whole pages: a drawn picture would hold its pixels twice.
            pages.AddRange(pageSizes.Select((size, i) => new AtlasPage(size.Width, size.Height, parts[i], format)));
        }
    }
}
