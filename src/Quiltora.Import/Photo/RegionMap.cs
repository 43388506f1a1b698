namespace Quiltora.Import.Photo;

/// <summary>
/// A picture cut into flat regions: which region each pixel belongs to, and each region's size,
/// place and colour. Regions are numbered from 0 and each is 4-connected.
/// </summary>
internal sealed class RegionMap
{
    public required int Width { get; init; }

    public required int Height { get; init; }

    public required int[] Labels { get; init; }

    public required Region[] Regions { get; init; }

    public int Count => Regions.Length;

    /// <summary>One region: its pixel count, mean colour (sRGB bytes and Lab), centroid and pixel bounds (right and bottom exclusive).</summary>
    public readonly record struct Region(int Area, byte R, byte G, byte B, float L, float A, float LabB, float X, float Y, int Left, int Top, int Right, int Bottom)
    {
        public float ColourDistance(Region other)
        {
            var (dl, da, db) = (L - other.L, A - other.A, LabB - other.LabB);
            return MathF.Sqrt(dl * dl + da * da + db * db);
        }
    }

    /// <summary>Every pair of regions that share an edge, each pair once, smaller number first.</summary>
    public IReadOnlyList<(int A, int B)> Neighbours()
    {
        var pairs = new HashSet<long>(PairKeys.Instance);
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var here = Labels[row + x];
                if (x + 1 < Width && Labels[row + x + 1] != here)
                {
                    pairs.Add(Key(here, Labels[row + x + 1]));
                }
                if (y + 1 < Height && Labels[row + Width + x] != here)
                {
                    pairs.Add(Key(here, Labels[row + Width + x]));
                }
            }
        }
        return pairs.Select(p => ((int)(p >> 32), (int)(p & 0xFFFFFFFF))).OrderBy(p => p).ToList();
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
