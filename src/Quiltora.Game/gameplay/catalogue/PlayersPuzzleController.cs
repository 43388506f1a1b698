using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Profile;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The player's progress on every artwork of the catalogue, in id order (the gallery's order),
/// saved as the section "ppc". At start-up it raises the player level to the number of
/// finished artworks.
/// </summary>
public sealed class PlayersPuzzleController : Controller, ISerializable
{
    public static readonly string _name = "ppc";

    public List<PlayersPuzzle> Puzzles = new();

    /// <summary>
    /// Stored entries for artworks the catalogue does not hold (a newer version's, the player's
    /// own): written back as stored, in id order among the others, and never counted.
    /// </summary>
    private readonly List<(int Id, JsonObject Entry)> unknown = new();

    private readonly Comparison<PlayersPuzzle> comparison = (a, b) => a.id.CompareTo(b.id);

    private bool mustBeSaved = true;

    public static PlayersPuzzleController? Instance => Controllers.Get<PlayersPuzzleController>();

    public string Name() => _name;

    public override void Init() => CheckLevel();

    public void Deserialize(JsonObject? obj)
    {
        Puzzles = new List<PlayersPuzzle>();
        unknown.Clear();
        foreach (var record in PuzzleDatabase.Instance.Items)
        {
            Puzzles.Add(new PlayersPuzzle(record));
        }
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(_name);
        foreach (var element in read.Array(obj, "a"))
        {
            // An element that is not an object, or whose id can't be read, holds no progress to restore.
            if (read.Object(element, "a[]") is not { } entry || !read.TryInt(entry, "id", out var id, "a[]"))
            {
                continue;
            }
            var puzzle = Puzzles.Find(p => p.id == id);
            if (puzzle == null)
            {
                unknown.Add((id, (JsonObject)entry.DeepClone()));
                read.Keep($"artwork {id}, not in the catalogue");
            }
            // A record read as done stays done, whatever a repeated entry for it says.
            else if (!puzzle.IsDone)
            {
                puzzle.Deserialize(entry, read);
            }
        }
        read.Report();
        unknown.Sort((a, b) => a.Id.CompareTo(b.Id));
        // A stable sort: records that share an id keep their catalogue order.
        Puzzles = Puzzles.Order(Comparer<PlayersPuzzle>.Create(comparison)).ToList();
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        obj ??= new JsonObject();
        if (!mustBeSaved)
        {
            return obj;
        }
        var entries = new JsonArray();
        var next = 0;
        foreach (var puzzle in Puzzles)
        {
            for (; next < unknown.Count && unknown[next].Id < puzzle.id; next++)
            {
                entries.Add(unknown[next].Entry.DeepClone());
            }
            entries.Add(puzzle.Serialize());
        }
        for (; next < unknown.Count; next++)
        {
            entries.Add(unknown[next].Entry.DeepClone());
        }
        obj["a"] = entries;
        mustBeSaved = false;
        return obj;
    }

    public JsonObject Serialize() => Serialize(new JsonObject());

    /// <summary>
    /// Takes in an artwork added to the catalogue while the game runs (the player's own picture):
    /// progress stored for its id before is picked up. Returns its entry.
    /// </summary>
    public PlayersPuzzle Add(PuzzleInfo record)
    {
        if (Puzzles.Find(p => p.id == record.id) is { } known)
        {
            return known;
        }
        var puzzle = new PlayersPuzzle(record);
        var stored = unknown.FindIndex(u => u.Id == record.id);
        if (stored >= 0)
        {
            puzzle.Deserialize(unknown[stored].Entry);
            unknown.RemoveAll(u => u.Id == record.id);
        }
        var at = Puzzles.FindIndex(p => p.id > record.id);
        Puzzles.Insert(at < 0 ? Puzzles.Count : at, puzzle);
        mustBeSaved = true;
        return puzzle;
    }

    /// <summary>Forgets an artwork and every stored entry of its id (a removed picture of the player's).</summary>
    public bool Remove(int id)
    {
        var removed = Puzzles.RemoveAll(p => p.id == id) + unknown.RemoveAll(u => u.Id == id);
        if (removed > 0)
        {
            mustBeSaved = true;
        }
        return removed > 0;
    }

    public void SetDone(PlayersPuzzle puzzleInfo)
    {
        puzzleInfo.SetDone();
        mustBeSaved = true;
    }

    /// <summary>The record's placed pieces or tray order changed: the section is rewritten at the next save.</summary>
    public void SetProgress(PlayersPuzzle puzzleInfo, IEnumerable<string> coloredPieces, IEnumerable<string> trayOrder)
    {
        if (puzzleInfo.IsDone)
        {
            // A finished picture played again keeps its record as it is.
            return;
        }
        puzzleInfo.coloredPieces = coloredPieces.ToList();
        puzzleInfo.trayOrder = trayOrder.ToList();
        mustBeSaved = true;
    }

    private void CheckLevel()
    {
        var done = 0;
        foreach (var puzzle in Puzzles)
        {
            if (puzzle.IsDone)
            {
                done++;
            }
        }
        var profile = PlayerInfoController.Instance;
        if (profile == null)
        {
            PlatformLog.Error("PlayersPuzzleController: the player profile is not among the controllers; the level was not checked.");
            return;
        }
        if (profile.Level < done)
        {
            profile.SetLevel(done);
        }
    }
}
