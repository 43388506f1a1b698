/*
 * Plays a new player's first session through the pointer and then checks the save document it
 * leaves. The test waits on the game's own state, with a limit of steps for each wait, so a stuck
 * screen fails instead of hanging. Two static game events set the flags that tell it when the
 * artwork has loaded and when it is finished.
 */
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Playing;

/// <summary>A player's very first start, from the gallery through the tutorial lesson and back.</summary>
public sealed class FirstStartTests : IDisposable
{
    private readonly GameHarness game = new();
    /// <summary>
    /// Set by the event handlers and never cleared, which is enough because the test opens a single
    /// artwork.
    /// </summary>
    private bool loaded;
    private bool finished;

    public FirstStartTests()
    {
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => finished = true;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looks the button up by name on each call; the gallery window must already exist, and First
    /// throws if no such button is found.
    /// </summary>
    private static Button PlayButton() =>
        UIMain.Instance!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == MainMenuNames.PlayButton);

    [Fact]
    public void Gallery_play_tutorial_hint_pieces_finish_and_back_with_the_next_artwork_current()
    {
        var player = new PointerPlayer(game);
        // A window can be open and closing at the same time, so both flags are checked before the
        // click.
        Assert.True(game.Driver.StepUntil(() => UIMain.Instance is { IsOpen: true, IsClosing: false }, 120));
        Assert.Equal(0, UIMain.Instance!.CurrentPuzzle.Info!.Id);

        player.Click(PlayButton().SceneObject);
        Assert.True(UIController.Instance!.GetUI<UILoading>()!.IsOpen);
        Assert.True(game.Driver.StepUntil(() => loaded, 1200));
        // The level-0 lesson: the hand shows a drag from a card to its place until a piece is placed
        // (after a short pause and the tray scrolling to the card).
        var hand = HintsController.Instance!.dragHint!;
        Assert.True(game.Driver.StepUntil(() => hand.IsShown, 300), "the tutorial hand is not shown");
        // The hand's target has to be a piece that is waiting to be placed, otherwise the lesson
        // would point at something the player cannot do.
        var target = hand.go_to!.GetComponent<PuzzlePiece>()!;
        Assert.True(target.IsActive);

        player.PlaceAll(() => finished);
        Assert.Equal(1, UIGame.Instance!.mode.Mode);
        player.Click(UIGame.Instance.nextBtn.SceneObject);
        Assert.True(game.Driver.StepUntil(() => UIMain.Instance is { IsOpen: true, IsClosing: false }, 120));
        Assert.Equal(1, UIMain.Instance!.CurrentPuzzle.Info!.Id);
        game.Driver.Step(2);

        var doc = game.SaveDocument();
        // Compares names and order, so adding, removing or reordering a saved section breaks this
        // line.
        Assert.Equal(["ppc", "pzlc", "soundc", "scrc", "thm", "acc", "sc", "lclc", "gac"], doc.Select(s => s.Key));
        // Entry 0 is the artwork just finished and entry 1 the one the gallery moved on to, so
        // only the first is marked.
        Assert.True(doc["ppc"]!["a"]![0]!["d"]!.GetValue<bool>());
        Assert.False(doc["ppc"]!["a"]![1]!["d"]!.GetValue<bool>());
        Assert.Equal(1, doc["soundc"]!["itm"]!.AsArray().First(i => i!["id"]!.GetValue<int>() == 0)!["c"]!.GetValue<int>());
        Assert.True(doc["scrc"]!["a"]!.AsArray().First(s => s!["id"]!.GetValue<int>() == 0)!["d"]!.GetValue<bool>());
        Assert.Equal(0, doc["thm"]!["t"]!.GetValue<int>());
        Assert.True(doc["sc"]!["sa"]!.GetValue<bool>() && doc["sc"]!["ma"]!.GetValue<bool>() && doc["sc"]!["va"]!.GetValue<bool>());
        // Only checked for being present, since the language of a first start depends on the
        // locale of the machine running the test.
        Assert.False(string.IsNullOrEmpty(doc["lclc"]!["l"]!.GetValue<string>()));
        Assert.NotNull(doc["gac"]);
    }
}
