namespace Quiltora.Import.Pieces;

/// <summary>
/// Groups shapes that follow each other in paint order into pieces: the pair of neighbours
/// whose union box is smallest merges first, until the target count is reached; then any piece
/// too small to grab joins a neighbour. Only neighbours merge, so the pieces drawn in order
/// paint exactly what the shapes did.
/// </summary>
public static class PieceGrouper
{
    /// <summary>A piece as a run of shapes: the first shape's index and how many follow.</summary>
    public readonly record struct Run(int Start, int Count, Box Bounds);

    /// <summary>A piece smaller than this share of an average piece's area is too small to play.</summary>
    public const float SmallestShare = 0.04f;

    public static IReadOnlyList<Run> Group(IReadOnlyList<Box> shapes, int target, float pictureArea)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(target, 1);
        var groups = new LinkedList<Run>();
        for (var i = 0; i < shapes.Count; i++)
        {
            groups.AddLast(new Run(i, 1, shapes[i]));
        }
        MergeDown(groups, target, _ => true);
        var smallest = pictureArea / target * SmallestShare;
        MergeDown(groups, 1, run => run.Bounds.Area < smallest);
        return groups.ToList();
    }

    /// <summary>
    /// Merges neighbour pairs, cheapest union first, while more than <paramref name="floor"/>
    /// groups remain and a pair with a member that <paramref name="wanted"/> accepts is left.
    /// </summary>
    private static void MergeDown(LinkedList<Run> groups, int floor, Func<Run, bool> wanted)
    {
        var queue = new PriorityQueue<(LinkedListNode<Run> Left, Run LeftRun, Run RightRun), (float, int)>();
        void Offer(LinkedListNode<Run>? left)
        {
            if (left?.Next is { } right && (wanted(left.Value) || wanted(right.Value)))
            {
                queue.Enqueue((left, left.Value, right.Value), (left.Value.Bounds.Union(right.Value.Bounds).Area, left.Value.Start));
            }
        }
        for (var node = groups.First; node != null; node = node.Next)
        {
            Offer(node);
        }
        while (groups.Count > floor && queue.TryDequeue(out var pair, out _))
        {
            var (left, leftRun, rightRun) = pair;
            // A pair whose members changed since it was offered is stale.
            if (left.List == null || left.Value != leftRun || left.Next is not { } right || right.Value != rightRun)
            {
                continue;
            }
            left.Value = new Run(leftRun.Start, leftRun.Count + rightRun.Count, leftRun.Bounds.Union(rightRun.Bounds));
            groups.Remove(right);
            Offer(left.Previous);
            Offer(left);
        }
    }
}
