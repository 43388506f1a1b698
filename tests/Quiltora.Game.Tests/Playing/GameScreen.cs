using System.Numerics;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// The whole game with one artwork open, played through the pointer. By default the tutorial
/// lessons count as done, so nothing but the test asks for hints; the shuffle can be seeded.
/// </summary>
public sealed class GameScreen : IDisposable
{
    private bool loaded;

    /// <param name="dataDir">A data folder to start on as it is (a restart); kept when the game ends.</param>
    public GameScreen(int? seed = null, bool tutorial = false, JsonObject? save = null, string? dataDir = null, (int Width, int Height)? window = null)
    {
        if (seed is { } s)
        {
            ListExtension.UseRandom(new Random(s));
        }
        if (dataDir != null)
        {
            Game = new GameHarness(dataDir, deleteOnDispose: false, window: window);
            Player = new PointerPlayer(Game);
            Game.World.Platform.Services().Analytics = Analytics;
            PuzzleGameController.OnLoaded += () => loaded = true;
            PuzzleGameController.OnGameFinished += () => Finished = true;
            return;
        }
        dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        save ??= new JsonObject();
        if (!tutorial)
        {
            save["scrc"] = JsonNode.Parse("""{ "a": [ { "id": 0, "d": true }, { "id": 1, "d": true }, { "id": 2, "d": true } ] }""");
        }
        var store = new JsonObject { [Quiltora.Game.Core.Serializer.StoreKey] = save.ToJsonString() };
        File.WriteAllText(Path.Combine(dataDir, FileKeyValueStore.FileName), store.ToJsonString());
        Game = new GameHarness(dataDir, window: window);
        Player = new PointerPlayer(Game);
        Game.World.Platform.Services().Analytics = Analytics;
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => Finished = true;
    }

    public GameHarness Game { get; }

    public PointerPlayer Player { get; }

    public MemoryAnalyticsSink Analytics { get; } = new();

    public bool Finished { get; private set; }

    public static UIGame Screen => UIGame.Instance!;

    public Puzzle Puzzle => Screen.CurrentPuzzle!;

    /// <summary>Custom analytics events sent so far, by name.</summary>
    public List<string> Events => Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Custom).Select(e => e.Name).ToList();

    /// <summary>Opens the artwork at <paramref name="index"/> of the progress list and waits until the tray is full.</summary>
    public GameScreen Open(int index = 1)
    {
        loaded = false;
        Finished = false;
        Game.Driver.Step(2);
        PuzzleGameController.Instance!.OpenGame(PlayersPuzzleController.Instance!.Puzzles[index]);
        Assert.True(Game.Driver.StepUntil(() => loaded, 1200), "the game did not load");
        // Let the loading window's close clip end before the first press.
        Game.Driver.StepSeconds(0.3f);
        return this;
    }

    /// <summary>The pieces of the cards the tray shows, from its start: left to right, or top to bottom in a column.</summary>
    public List<PuzzlePiece> Tray() =>
        Screen.items.Where(c => c.SceneObject.ActiveSelf)
            .OrderBy(c => Screen.scroll.Vertical ? -Autoplayer.Centre(c.SceneObject).Y : Autoplayer.Centre(c.SceneObject).X)
            .Select(c => ((UIPuzzlePiece)c).Piece!)
            .ToList();

    /// <summary>The tray's pieces in the order of the shuffle (what the tray must show).</summary>
    public List<PuzzlePiece> InShuffledOrder(IEnumerable<PuzzlePiece> pieces) =>
        pieces.OrderBy(p => Screen.randomList.IndexOf(p)).ToList();

    /// <summary>Piece names, for readable comparisons.</summary>
    public static List<string> Names(IEnumerable<PuzzlePiece> pieces) => pieces.Select(p => p.SceneObject.Name).ToList();

    public UIPuzzlePiece CardOf(PuzzlePiece piece) => Assert.Single(Screen.InGamePuzzlePieces, c => c.Piece == piece);

    /// <summary>Drags the piece's card onto its own place and lets go once it has been painted.</summary>
    public void Place(PuzzlePiece piece)
    {
        Player.DragOnto(piece, piece);
        Assert.True(piece.IsPainted, piece.SceneObject.Name + " was not painted");
    }

    /// <summary>Pulls the piece's card out and lets go over the picture, far from the piece's place.</summary>
    public void DropAway(PuzzlePiece piece)
    {
        var far = Puzzle.PuzzlePieces.OrderByDescending(p => PlaneDistance(p, piece)).First();
        Assert.True(PlaneDistance(far, piece) > 2 * DraggablePuzzlePiece.dragThreshold);
        Player.DragOnto(piece, far);
        Assert.False(piece.IsPainted);
    }

    /// <summary>Window pixels of a world point.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float PlaneDistance(PuzzlePiece a, PuzzlePiece b)
    {
        var d = a.SceneObject.Position - b.SceneObject.Position;
        return new Vector2(d.X, d.Y).Length();
    }

    public void Dispose()
    {
        ListExtension.UseRandom(new Random());
        Game.Dispose();
    }
}
