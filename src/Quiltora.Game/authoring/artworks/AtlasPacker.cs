namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Shelf packing: blocks sorted by height go first-fit onto shelves across pages of at most
/// MaxSide; pages are then trimmed to what they hold. A block too wide for a page gets a page
/// of its own.
/// </summary>
internal sealed class AtlasPacker(int maxSide, int padding)
{
    public readonly record struct Placement(int Page, int X, int Y);

    private sealed class Shelf(int page, int y, int height)
    {
        public int Page { get; } = page;

        public int Y { get; } = y;

        public int Height { get; } = height;

        public int NextX { get; set; }
    }

    /// <summary>Places every block; returns where each went and each page's size.</summary>
    public (Placement[] Placements, List<(int Width, int Height)> Pages) Pack(IReadOnlyList<(int Width, int Height)> blocks)
    {
        var placements = new Placement[blocks.Count];
        var pages = new List<(int Width, int Height)>();
        var nextShelfY = new List<int>();
        var shelves = new List<Shelf>();
        var order = Enumerable.Range(0, blocks.Count)
            .OrderByDescending(i => blocks[i].Height)
            .ThenByDescending(i => blocks[i].Width)
            .ToArray();
        foreach (var i in order)
        {
            var (w, h) = blocks[i];
            if (w + 2 * padding > maxSide || h + 2 * padding > maxSide)
            {
                pages.Add((w + 2 * padding, h + 2 * padding));
                nextShelfY.Add(int.MaxValue);
                placements[i] = new Placement(pages.Count - 1, padding, padding);
                continue;
            }
            var shelf = shelves.FirstOrDefault(s => h <= s.Height && s.NextX + w + padding <= maxSide);
            if (shelf is null)
            {
                var page = Enumerable.Range(0, pages.Count).FirstOrDefault(p => nextShelfY[p] <= maxSide - h - padding, -1);
                if (page < 0)
                {
                    pages.Add((0, 0));
                    nextShelfY.Add(padding);
                    page = pages.Count - 1;
                }
                shelf = new Shelf(page, nextShelfY[page], h) { NextX = padding };
                nextShelfY[page] += h + padding;
                shelves.Add(shelf);
            }
            placements[i] = new Placement(shelf.Page, shelf.NextX, shelf.Y);
            shelf.NextX += w + padding;
            var (pw, ph) = pages[shelf.Page];
            pages[shelf.Page] = (Math.Max(pw, shelf.NextX), Math.Max(ph, shelf.Y + shelf.Height + padding));
        }
        return (placements, pages);
    }
}
