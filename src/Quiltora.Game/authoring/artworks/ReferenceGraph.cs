namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// Elements with their children and their #id references, to find reference cycles and
/// documents whose &lt;use&gt; chains expand to too much drawing or nest too deep.
/// </summary>
internal sealed class ReferenceGraph
{
    private readonly List<int> parents = [];
    private readonly List<List<string>?> references = [];
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public int Add(int parent)
    {
        parents.Add(parent);
        references.Add(null);
        return parents.Count - 1;
    }

    public void SetId(int node, string id) => ids.TryAdd(id, node);

    public void AddReference(int node, string id) => (references[node] ??= []).Add(id);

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
            foreach (var id in references[i] ?? [])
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
