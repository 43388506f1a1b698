namespace Quiltora.Import.Photo;

/// <summary>
/// From colour classes to flat regions: connected runs of one class, the small ones merged into
/// their most similar neighbour, the large ones cut on a grid so a gradient keeps its steps.
/// </summary>
internal static class RegionBuilder
{
    /// <summary>Regions kept once small ones are merged; cutting the large ones adds about half again.</summary>
    public const int TargetRegions = 400;

    /// <summary>A region larger than this share of the picture is cut on a grid.</summary>
    public const int LargestShare = 150;

    /// <summary>Regions below this share of the picture always merge into a neighbour.</summary>
    public const int SmallestShare = 40_000;

    public static RegionMap Build(int width, int height, int[] classes, float[] lab, byte[] bgr, CancellationToken cancel = default)
    {
        var pixels = width * height;
        var minArea = Math.Max(4, pixels / SmallestShare);
        var labels = Components(width, height, classes, out var count);
        cancel.ThrowIfCancellationRequested();
        count = Merge(width, height, labels, count, lab, minArea, TargetRegions);
        cancel.ThrowIfCancellationRequested();

        // Cut what is too large to be one flat colour, then let the slivers the grid leaves join a neighbour.
        var maxArea = pixels / LargestShare;
        var areas = new int[count];
        foreach (var label in labels)
        {
            areas[label]++;
        }
        var cell = Math.Max(1, (int)MathF.Sqrt(maxArea));
        var cells = (width + cell - 1) / cell;
        var places = cells * ((height + cell - 1) / cell) + 1;
        var key = new int[pixels];
        for (var i = 0; i < pixels; i++)
        {
            var place = areas[labels[i]] > maxArea ? i / width / cell * cells + i % width / cell + 1 : 0;
            key[i] = labels[i] * places + place;
        }
        labels = Components(width, height, key, out count);
        count = Merge(width, height, labels, count, lab, minArea, int.MaxValue);
        cancel.ThrowIfCancellationRequested();
        return Describe(width, height, labels, count, lab, bgr);
    }

    /// <summary>Numbers the 4-connected runs of pixels of equal <paramref name="key"/>, from 0, in reading order.</summary>
    public static int[] Components(int width, int height, int[] key, out int count)
    {
        var labels = new int[width * height];
        Array.Fill(labels, -1);
        var stack = new int[Math.Max(16, width * height / 8)];
        var next = 0;
        for (var start = 0; start < labels.Length; start++)
        {
            if (labels[start] >= 0)
            {
                continue;
            }
            var k = key[start];
            labels[start] = next;
            var top = 0;
            stack[top++] = start;
            while (top > 0)
            {
                var i = stack[--top];
                var x = i % width;
                // Each pixel enters the stack once, labelled as it goes in; the stack grows when a region winds.
                if (top + 4 > stack.Length)
                {
                    Array.Resize(ref stack, stack.Length * 2);
                }
                if (x > 0 && labels[i - 1] < 0 && key[i - 1] == k)
                {
                    labels[i - 1] = next;
                    stack[top++] = i - 1;
                }
                if (x + 1 < width && labels[i + 1] < 0 && key[i + 1] == k)
                {
                    labels[i + 1] = next;
                    stack[top++] = i + 1;
                }
                if (i >= width && labels[i - width] < 0 && key[i - width] == k)
                {
                    labels[i - width] = next;
                    stack[top++] = i - width;
                }
                if (i + width < labels.Length && labels[i + width] < 0 && key[i + width] == k)
                {
                    labels[i + width] = next;
                    stack[top++] = i + width;
                }
            }
            next++;
        }
        count = next;
        return labels;
    }

    /// <summary>
    /// Merges regions into their most similar neighbour, cheapest first by area × (1 + ΔLab / 10)
    /// (a thin line of a distinct colour outlives a blotch of a near one): every region below
    /// <paramref name="minArea"/>, then more until <paramref name="target"/> are left. Relabels
    /// the pixels from 0 and returns the count.
    /// </summary>
    public static int Merge(int width, int height, int[] labels, int count, float[] lab, int minArea, int target)
    {
        var area = new int[count];
        var sum = new double[count * 3];
        for (var i = 0; i < labels.Length; i++)
        {
            var r = labels[i];
            area[r]++;
            sum[r * 3] += lab[i * 3];
            sum[r * 3 + 1] += lab[i * 3 + 1];
            sum[r * 3 + 2] += lab[i * 3 + 2];
        }
        var neighbours = Adjacency(width, height, labels, count);
        var parent = new int[count];
        var version = new int[count];
        for (var r = 0; r < count; r++)
        {
            parent[r] = r;
        }
        int Find(int r)
        {
            while (parent[r] != r)
            {
                parent[r] = parent[parent[r]];
                r = parent[r];
            }
            return r;
        }
        var seen = new int[count];
        var stamp = 0;
        // The most similar living neighbour; the list is compacted to living, distinct roots on the way.
        (int Best, float Distance) Nearest(int r)
        {
            var list = neighbours[r]!;
            stamp++;
            seen[r] = stamp;
            var kept = 0;
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var n = 0; n < list.Count; n++)
            {
                var other = Find(list[n]);
                if (seen[other] == stamp)
                {
                    continue;
                }
                seen[other] = stamp;
                list[kept++] = other;
                var d = Distance(r, other);
                if (d < bestDistance)
                {
                    (best, bestDistance) = (other, d);
                }
            }
            list.RemoveRange(kept, list.Count - kept);
            return (best, bestDistance);
        }
        float Distance(int a, int b)
        {
            var (na, nb) = (1.0 / area[a], 1.0 / area[b]);
            var dl = sum[a * 3] * na - sum[b * 3] * nb;
            var da = sum[a * 3 + 1] * na - sum[b * 3 + 1] * nb;
            var db = sum[a * 3 + 2] * na - sum[b * 3 + 2] * nb;
            return (float)Math.Sqrt(dl * dl + da * da + db * db);
        }

        var living = count;
        foreach (var (floor, onlySmall) in new[] { (1, true), (target, false) })
        {
            var queue = new PriorityQueue<(int Region, int Version), float>();
            for (var r = 0; r < count; r++)
            {
                if (parent[r] == r && (!onlySmall || area[r] < minArea))
                {
                    queue.Enqueue((r, version[r]), area[r] * (1 + Nearest(r).Distance / 10));
                }
            }
            while (living > floor && queue.TryDequeue(out var entry, out var cost))
            {
                var r = entry.Region;
                if (parent[r] != r || version[r] != entry.Version || onlySmall && area[r] >= minArea)
                {
                    continue;
                }
                var (into, distance) = Nearest(r);
                if (into < 0)
                {
                    continue;
                }
                // Neighbours change colour as they grow: an entry priced too low waits its turn again.
                var now = area[r] * (1 + distance / 10);
                if (now > cost * 1.0001f)
                {
                    queue.Enqueue(entry, now);
                    continue;
                }
                parent[r] = into;
                area[into] += area[r];
                for (var c = 0; c < 3; c++)
                {
                    sum[into * 3 + c] += sum[r * 3 + c];
                }
                var (small, large) = neighbours[r]!.Count < neighbours[into]!.Count ? (neighbours[r]!, neighbours[into]!) : (neighbours[into]!, neighbours[r]!);
                large.AddRange(small);
                neighbours[into] = large;
                neighbours[r] = null;
                version[into]++;
                living--;
                if (!onlySmall || area[into] < minArea)
                {
                    // Its area alone is a floor of its cost: the neighbours are looked at only when it
                    // comes up, so a large region that keeps swallowing small ones is not rescanned each time.
                    queue.Enqueue((into, version[into]), area[into]);
                }
            }
        }

        var number = new int[count];
        Array.Fill(number, -1);
        var next = 0;
        for (var i = 0; i < labels.Length; i++)
        {
            var root = Find(labels[i]);
            if (number[root] < 0)
            {
                number[root] = next++;
            }
            labels[i] = number[root];
        }
        return next;
    }

    private static List<int>?[] Adjacency(int width, int height, int[] labels, int count)
    {
        var pairs = new HashSet<long>(PairKeys.Instance);
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                var here = labels[row + x];
                if (x + 1 < width && labels[row + x + 1] != here)
                {
                    pairs.Add(((long)here << 32) | (uint)labels[row + x + 1]);
                }
                if (y + 1 < height && labels[row + width + x] != here)
                {
                    pairs.Add(((long)here << 32) | (uint)labels[row + width + x]);
                }
            }
        }
        var lists = new List<int>?[count];
        for (var r = 0; r < count; r++)
        {
            lists[r] = [];
        }
        foreach (var pair in pairs)
        {
            var (a, b) = ((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
            lists[a]!.Add(b);
            lists[b]!.Add(a);
        }
        return lists;
    }

    private static RegionMap Describe(int width, int height, int[] labels, int count, float[] lab, byte[] bgr)
    {
        var area = new int[count];
        var sums = new double[count * 8];
        var bounds = new int[count * 4];
        for (var r = 0; r < count; r++)
        {
            (bounds[r * 4], bounds[r * 4 + 1], bounds[r * 4 + 2], bounds[r * 4 + 3]) = (int.MaxValue, int.MaxValue, -1, -1);
        }
        for (var i = 0; i < labels.Length; i++)
        {
            var r = labels[i];
            var (x, y) = (i % width, i / width);
            area[r]++;
            var s = r * 8;
            sums[s] += bgr[i * 3 + 2];
            sums[s + 1] += bgr[i * 3 + 1];
            sums[s + 2] += bgr[i * 3];
            sums[s + 3] += lab[i * 3];
            sums[s + 4] += lab[i * 3 + 1];
            sums[s + 5] += lab[i * 3 + 2];
            sums[s + 6] += x;
            sums[s + 7] += y;
            var b = r * 4;
            bounds[b] = Math.Min(bounds[b], x);
            bounds[b + 1] = Math.Min(bounds[b + 1], y);
            bounds[b + 2] = Math.Max(bounds[b + 2], x + 1);
            bounds[b + 3] = Math.Max(bounds[b + 3], y + 1);
        }
        var regions = new RegionMap.Region[count];
        for (var r = 0; r < count; r++)
        {
            var n = 1.0 / area[r];
            var s = r * 8;
            byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * n), 0, 255);
            regions[r] = new RegionMap.Region(area[r], Byte(sums[s]), Byte(sums[s + 1]), Byte(sums[s + 2]),
                (float)(sums[s + 3] * n), (float)(sums[s + 4] * n), (float)(sums[s + 5] * n),
                (float)(sums[s + 6] * n + 0.5), (float)(sums[s + 7] * n + 0.5),
                bounds[r * 4], bounds[r * 4 + 1], bounds[r * 4 + 2], bounds[r * 4 + 3]);
        }
        return new RegionMap { Width = width, Height = height, Labels = labels, Regions = regions };
    }
}
