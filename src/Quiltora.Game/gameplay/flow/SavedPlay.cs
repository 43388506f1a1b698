using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// What an unfinished picture keeps between games: the pieces placed so far and the tray's
/// shuffle, both as piece names, matched against the picture each time it opens. A name may
/// stand for several pieces of the same name, one per entry.
/// </summary>
public static class SavedPlay
{
    /// <summary>The stored names as pieces of the picture, in stored order; names it lacks land in <paramref name="unmatched"/>.</summary>
    public static List<PuzzlePiece> Match(IReadOnlyList<PuzzlePiece> pieces, IEnumerable<string> names, out List<string> unmatched)
    {
        var free = new Dictionary<string, Queue<PuzzlePiece>>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            if (!free.TryGetValue(piece.SceneObject.Name, out var queue))
            {
                free[piece.SceneObject.Name] = queue = new Queue<PuzzlePiece>();
            }
            queue.Enqueue(piece);
        }
        var matched = new List<PuzzlePiece>();
        unmatched = new List<string>();
        foreach (var name in names)
        {
            if (free.TryGetValue(name, out var queue) && queue.Count > 0)
            {
                matched.Add(queue.Dequeue());
            }
            else
            {
                unmatched.Add(name);
            }
        }
        return matched;
    }

    /// <summary>The placed pieces the record names; entries the picture has no piece for are dropped with a log line.</summary>
    public static List<PuzzlePiece> Placed(Puzzle puzzle, PlayersPuzzle record, string artworkName)
    {
        var placed = Match(puzzle.PuzzlePieces, record.coloredPieces, out var unmatched);
        if (unmatched.Count > 0)
        {
            PlatformLog.Warning($"The saved progress on '{artworkName}' names {unmatched.Count} piece(s) the picture does not have ({Describe(unmatched)}); they were dropped, the other {placed.Count} stay placed.");
        }
        return placed;
    }

    /// <summary>The stored tray order when it holds every piece of the picture exactly once; otherwise nothing.</summary>
    public static List<PuzzlePiece>? TrayOrder(Puzzle puzzle, PlayersPuzzle record, string artworkName)
    {
        if (record.trayOrder.Count == 0)
        {
            return null;
        }
        var order = Match(puzzle.PuzzlePieces, record.trayOrder, out var unmatched);
        if (unmatched.Count > 0 || order.Count != puzzle.PuzzlePieces.Count)
        {
            PlatformLog.Warning($"The saved tray order of '{artworkName}' does not fit the picture's pieces; the tray is shuffled afresh.");
            return null;
        }
        return order;
    }

    public static List<string> Names(IEnumerable<PuzzlePiece> pieces) => pieces.Select(p => p.SceneObject.Name).ToList();

    private static string Describe(List<string> names)
    {
        const int shown = 3;
        // Stored text is the player's file: long names are cut for the log.
        var quoted = names.Take(shown).Select(n => "\"" + (n.Length > 40 ? n[..40] + "…" : n) + "\"");
        return string.Join(", ", quoted) + (names.Count > shown ? $" and {names.Count - shown} more" : "");
    }
}
