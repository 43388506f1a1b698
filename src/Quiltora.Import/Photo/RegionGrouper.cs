namespace Quiltora.Import.Photo;

/// <summary>
/// Groups neighbouring regions into pieces by place and colour: the cheapest pair of touching
/// groups merges first, where small groups, near colours and near centres are cheap, and no
/// piece grows past 1.4 × the average piece while another way is left.
/// </summary>
internal static class RegionGrouper
{
    public const float LargestShare = 1.4f;

    /// <summary>The pieces, each a list of region numbers, largest piece first.</summary>
    public static List<List<int>> Group(RegionMap map, int target)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(target, 1);
        var count = map.Count;
        var pictureArea = (float)map.Width * map.Height;
        var average = pictureArea / target;
        var side = MathF.Sqrt(average);

        var members = new List<int>?[count];
        var area = new float[count];
        var sums = new double[count * 5];
        var touching = new HashSet<int>?[count];
        for (var r = 0; r < count; r++)
        {
            var region = map.Regions[r];
            members[r] = [r];
            area[r] = region.Area;
            (sums[r * 5], sums[r * 5 + 1], sums[r * 5 + 2], sums[r * 5 + 3], sums[r * 5 + 4]) =
                ((double)region.L * region.Area, (double)region.A * region.Area, (double)region.LabB * region.Area, (double)region.X * region.Area, (double)region.Y * region.Area);
            touching[r] = [];
        }
        foreach (var (a, b) in map.Neighbours())
        {
            touching[a]!.Add(b);
            touching[b]!.Add(a);
        }

        float Cost(int a, int b)
        {
            var (na, nb) = (1.0 / area[a], 1.0 / area[b]);
            double Mean(int g, int c, double n) => sums[g * 5 + c] * n;
            var colour = Math.Sqrt(Square(Mean(a, 0, na) - Mean(b, 0, nb)) + Square(Mean(a, 1, na) - Mean(b, 1, nb)) + Square(Mean(a, 2, na) - Mean(b, 2, nb)));
            var distance = Math.Sqrt(Square(Mean(a, 3, na) - Mean(b, 3, nb)) + Square(Mean(a, 4, na) - Mean(b, 4, nb)));
            return (float)((Math.Min(area[a], area[b]) / average + 0.05) * (1 + colour / 20) * (1 + distance / side));
        }
        static double Square(double v) => v * v;

        var groups = count;
        // Should the cap leave more groups than asked, it loosens rather than leave a crowd of pieces.
        foreach (var cap in new[] { LargestShare, 2f, float.MaxValue })
        {
            while (groups > target)
            {
                var best = (A: -1, B: -1, Cost: float.MaxValue);
                for (var a = 0; a < count; a++)
                {
                    if (members[a] is null)
                    {
                        continue;
                    }
                    foreach (var b in touching[a]!)
                    {
                        if (b > a && area[a] + area[b] <= cap * average && Cost(a, b) is var cost && cost < best.Cost)
                        {
                            best = (a, b, cost);
                        }
                    }
                }
                if (best.A < 0)
                {
                    break;
                }
                var (into, from) = (best.A, best.B);
                members[into]!.AddRange(members[from]!);
                members[from] = null;
                area[into] += area[from];
                for (var c = 0; c < 5; c++)
                {
                    sums[into * 5 + c] += sums[from * 5 + c];
                }
                foreach (var n in touching[from]!)
                {
                    touching[n]!.Remove(from);
                    if (n != into)
                    {
                        touching[n]!.Add(into);
                        touching[into]!.Add(n);
                    }
                }
                touching[into]!.Remove(from);
                touching[from] = null;
                groups--;
            }
        }
        var pieces = new List<List<int>>();
        for (var g = 0; g < count; g++)
        {
            if (members[g] is { } list)
            {
                // Large regions first within a piece, so the small ones' edges lie over them.
                list.Sort((x, y) => map.Regions[y].Area.CompareTo(map.Regions[x].Area));
                pieces.Add(list);
            }
        }
        pieces.Sort((x, y) => x.Sum(r => (long)map.Regions[r].Area).CompareTo(y.Sum(r => (long)map.Regions[r].Area)) * -1);
        return pieces;
    }
}
