using System.Text.Json.Nodes;
using Quiltora.Game.Core;
using Quiltora.Game.Database;

namespace Quiltora.Game.Gameplay;

/// <summary>The player's progress on one artwork.</summary>
public sealed class PlayersPuzzle
{
    [DBItem(typeof(PuzzleDatabase))]
    public int id;

    /// <summary>The names of the pieces placed so far in an unfinished picture, in the order they were placed.</summary>
    public List<string> coloredPieces = new();

    /// <summary>The tray's shuffled order of every piece name of the unfinished picture; empty until it is first opened.</summary>
    public List<string> trayOrder = new();

    public PlayersPuzzle(DBItem record)
    {
        id = record.id;
    }

    public int Id => id;

    public bool IsDone { get; private set; }

    /// <summary>Looked up in the catalogue on every read.</summary>
    public PuzzleInfo? Info => PuzzleDatabase.Instance.GetById(id);

    public int piecesCount => Info?.PiecesCount ?? 0;

    public void SetDone() => IsDone = true;

    /// <summary>Values that can't be read keep their defaults and are noted in <paramref name="read"/>.</summary>
    public void Deserialize(JsonObject obj, SectionReader? read = null)
    {
        read ??= new SectionReader(PlayersPuzzleController._name);
        IsDone = read.Bool(obj, "d", "a[]");
        if (IsDone)
        {
            return;
        }
        coloredPieces = new List<string>();
        foreach (var element in read.Array(obj, "p", "a[]"))
        {
            // A stored element that is not text keeps its place as an empty entry.
            coloredPieces.Add(read.TextOf(element, "a[].p[]") ?? "");
        }
        trayOrder = new List<string>();
        foreach (var element in read.Array(obj, "o", "a[]"))
        {
            trayOrder.Add(read.TextOf(element, "a[].o[]") ?? "");
        }
    }

    public JsonObject Serialize()
    {
        var obj = new JsonObject
        {
            ["id"] = id,
            ["d"] = IsDone,
        };
        if (!IsDone)
        {
            var pieces = new JsonArray();
            foreach (var piece in coloredPieces)
            {
                pieces.Add(piece);
            }
            obj["p"] = pieces;
            // Written only once a game has shuffled the tray, so untouched entries keep their old form.
            if (trayOrder.Count > 0)
            {
                var order = new JsonArray();
                foreach (var name in trayOrder)
                {
                    order.Add(name);
                }
                obj["o"] = order;
            }
        }
        return obj;
    }
}
