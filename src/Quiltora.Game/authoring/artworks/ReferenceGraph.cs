namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Elements with their children and their #id references, to find reference cycles and
/// documents whose &lt;use&gt; chains expand to too much drawing or nest too deep.
/// </summary>
internal sealed class ReferenceGraph
{
    private readonly List<int> parents = [];
    private readonly List<List<(string Id, double Weight)>?> references = [];
    private readonly List<NodeCost> costs = [];
    private readonly List<double?> scales = [];
    private readonly HashSet<int> referencedOnly = [];
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public int Add(int parent)
    {
        parents.Add(parent);
        references.Add(null);
        costs.Add(default);
        scales.Add(1);
        return parents.Count - 1;
    }

    public void SetId(int node, string id) => ids.TryAdd(id, node);

    public void AddReference(int node, string id) => AddReference(node, id, 1);

    /// <summary>A reference drawn <paramref name="weight"/> times (a marker at every vertex).</summary>
    public void AddReference(int node, string id, double weight) => (references[node] ??= []).Add((id, weight));

    /// <summary>How much the element's transform scales areas; null when it is not known.</summary>
    public void SetScale(int node, double? scale) => scales[node] = scale;

    /// <summary>The element (defs, a gradient, a clip path…) draws only where something refers to it.</summary>
    public void SetReferencedOnly(int node) => referencedOnly.Add(node);

    public void AddCost(int node, double structure, double area, double filters) =>
        costs[node] = new NodeCost(costs[node].Structure + structure, costs[node].Area + area, costs[node].Filters + filters);

    /// <summary>
    /// Each element's cost with what it contains and what it refers to; call after <see cref="Check"/>
    /// found no cycle. Contents that draw only by reference add their reading cost to their parent,
    /// not their drawing; a &lt;use&gt; scales what it draws by its own transform against the target's.
    /// </summary>
    public IReadOnlyList<NodeCost> Costs()
    {
        var count = parents.Count;
        var children = new List<int>[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = [];
        }
        for (var i = 0; i < count; i++)
        {
            if (parents[i] >= 0)
            {
                children[parents[i]].Add(i);
            }
        }
        var total = new NodeCost[count];
        var done = new bool[count];
        var stack = new Stack<(int Node, bool Expanded)>();
        for (var start = 0; start < count; start++)
        {
            if (done[start])
            {
                continue;
            }
            stack.Push((start, false));
            while (stack.Count > 0)
            {
                var (node, expanded) = stack.Pop();
                if (done[node])
                {
                    continue;
                }
                if (!expanded)
                {
                    stack.Push((node, true));
                    foreach (var child in children[node].Where(c => !done[c]))
                    {
                        stack.Push((child, false));
                    }
                    foreach (var (id, _) in references[node] ?? [])
                    {
                        if (ids.TryGetValue(id, out var target) && !done[target])
                        {
                            stack.Push((target, false));
                        }
                    }
                    continue;
                }
                var sum = costs[node];
                foreach (var child in children[node])
                {
                    var c = total[child];
                    sum = referencedOnly.Contains(child) ? sum.Add(new NodeCost(c.Structure, 0, 0)) : sum.Add(c);
                }
                foreach (var (id, weight) in references[node] ?? [])
                {
                    if (ids.TryGetValue(id, out var target))
                    {
                        sum = sum.Add(total[target].Scaled(weight, weight * ScaleBetween(node, target)));
                    }
                }
                total[node] = sum;
                done[node] = true;
            }
        }
        return total;
    }

    /// <summary>How much larger what a reference draws is than its target as written; unknown counts as large.</summary>
    private double ScaleBetween(int node, int target) => (scales[node], scales[target]) switch
    {
        ({ } from, { } to) => Math.Clamp(from / Math.Max(to, 1e-9), 0, 1e6),
        _ => 100,
    };

    /// <summary>Adds a problem for a cycle or for too large an expansion.</summary>
    public void Check(List<string> problems)
    {
        var count = parents.Count;
        var edges = new List<int>[count];
        for (var i = 0; i < count; i++)
        {
            edges[i] = [];
        }
        for (var i = 0; i < count; i++)
        {
            if (parents[i] >= 0)
            {
                edges[parents[i]].Add(i);
            }
            foreach (var (id, _) in references[i] ?? [])
            {
                // A reference to a missing id draws nothing; the renderer skips it.
                if (ids.TryGetValue(id, out var target))
                {
                    edges[i].Add(target);
                }
            }
        }

        // Iterative post-order walk: references can chain far deeper than the call stack allows.
        var state = new byte[count]; // 0 new, 1 on the path, 2 done
        var size = new long[count];
        var depth = new int[count];
        var stack = new Stack<(int Node, int Next)>();
        for (var start = 0; start < count; start++)
        {
            if (state[start] != 0)
            {
                continue;
            }
            stack.Push((start, 0));
            state[start] = 1;
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                if (next < edges[node].Count)
                {
                    stack.Push((node, next + 1));
                    var child = edges[node][next];
                    if (state[child] == 1)
                    {
                        problems.Add($"reference cycle through \"{IdOf(child)}\": an element refers to itself or to an element that contains it");
                        return;
                    }
                    if (state[child] == 0)
                    {
                        state[child] = 1;
                        stack.Push((child, 0));
                    }
                    continue;
                }
                long total = 1;
                var deepest = 0;
                foreach (var child in edges[node])
                {
                    total = Math.Min(total + size[child], ArtworkGuard.MaxExpandedElements + 1);
                    deepest = Math.Max(deepest, depth[child]);
                }
                size[node] = total;
                depth[node] = deepest + 1;
                state[node] = 2;
            }
        }
        if (count > 0 && size[0] > ArtworkGuard.MaxExpandedElements)
        {
            problems.Add($"references expand to more than {ArtworkGuard.MaxExpandedElements} elements to draw");
        }
        // The renderer recurses through references too: a long chain of <use> overflows the stack.
        if (count > 0 && depth[0] > ArtworkGuard.MaxDepth + 1)
        {
            problems.Add($"elements are nested more than {ArtworkGuard.MaxDepth} deep, counting what <use> and url(#…) references bring in");
        }
    }

    private string IdOf(int node)
    {
        foreach (var (id, index) in ids)
        {
            if (index == node)
            {
                return id;
            }
        }
        return "?";
    }
}

/// <summary>Estimated work, in pixel fills: reading and recording, the area drawn, and filters.</summary>
internal readonly record struct NodeCost(double Structure, double Area, double Filters)
{
    public double Total => Structure + Area + Filters;

    public NodeCost Add(NodeCost other) => new(Cap(Structure + other.Structure), Cap(Area + other.Area), Cap(Filters + other.Filters));

    /// <summary>Drawn again <paramref name="times"/> over <paramref name="drawn"/> times the area.</summary>
    public NodeCost Scaled(double times, double drawn) => new(Cap(Structure * times), Cap(Area * drawn), Cap(Filters * drawn));

    // Far past any budget, and never infinite.
    private static double Cap(double value) => Math.Min(value, 1e18);
}
