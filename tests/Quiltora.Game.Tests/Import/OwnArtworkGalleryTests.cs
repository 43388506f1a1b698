/*
 * Checks how imported artworks live in the gallery beside the shipped ones: their order, playing
 * them, losing a file, removing one and starting on one. Each test imports through beforeStart,
 * which OwnPictures runs on the data folder before it builds the game, so the gallery finds the
 * artworks at start as if from an earlier run. Two tests also write a save in that step, with the
 * ids the import has just given. After acting through the pointer, the tests compare what should
 * agree: the cards, the files in the catalogue and the saved progress.
 */
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Profile;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Import;

public sealed class OwnArtworkGalleryTests
{
    /// <summary>
    /// Counted from the running game's database, which holds the player's artworks too, so the
    /// tests keep working when the number of shipped artworks changes. Needs a scene to be built
    /// first.
    /// </summary>
    private static int ShippedCount => PuzzleDatabase.Instance.Items.Count(r => !PlayerArtworks.IsOwn(r.id));

    [Fact]
    public void An_imported_artwork_follows_the_shipped_ones_keeps_the_current_one_and_plays_to_its_finish_through_the_pointer()
    {
        PlayerArtwork? imported = null;
        using var scene = new OwnPictures(beforeStart: dir => imported = OwnPictures.ImportBefore(dir, "harbour_at_dawn.svg"));
        var cards = scene.Cards;
        var shipped = ShippedCount;
        // The game's artworks, the coming-soon card, the player's group, the add card.
        Assert.Equal(shipped + 3, cards.Count);
        Assert.All(cards.Take(shipped), c => Assert.False(PlayerArtworks.IsOwn(c.Info!)));
        Assert.Equal(UIPuzzleInfo.SoonMode, cards[shipped].mode!.Mode);
        // Cards 0 to shipped - 1 are the game's, shipped is the coming-soon card, so the player's
        // group begins at shipped + 1.
        var own = cards[shipped + 1];
        Assert.Equal(imported!.Id, own.Info!.Id);
        Assert.Equal(UIPuzzleInfo.NotDoneMode, own.mode!.Mode);
        Assert.Equal("Harbour at dawn", own.level!.Text);
        Assert.NotNull(own.image!.Sprite);
        // The card shows a picture of its own, not the first card's.
        Assert.NotSame(cards[0].image!.Sprite, own.image.Sprite);
        Assert.True(own.removeBtn!.ActiveSelf);
        Assert.False(cards[0].removeBtn!.ActiveSelf);
        Assert.Equal(UIPuzzleInfo.AddMode, cards[^1].mode!.Mode);
        // A first start still begins on the game's first artwork.
        Assert.Equal(0, scene.Main.CurrentPuzzle.Info!.Id);

        // Picked and played like any other, whatever the level.
        Assert.Equal(0, PlayerInfoController.Instance!.Level);
        // Clicks go to the card's centre on screen, so the strip has to be scrolled there first.
        scene.BringIntoView(own);
        scene.Click(own.SceneObject);
        Assert.Equal(imported.Id, scene.Main.CurrentPuzzle.Info!.Id);
        // The large card's caption holds a number; the name goes on its own line under it.
        Assert.Equal("Harbour at dawn", scene.Main.CurrentPuzzle.nameLine!.Text);
        Assert.True(scene.Main.CurrentPuzzle.nameLine.SceneObject.ActiveSelf);
        Assert.Equal("", scene.Main.CurrentPuzzle.level!.Text);
        var finished = false;
        var loaded = false;
        // Both handlers are attached before Play is clicked, so neither event can pass unseen.
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => finished = true;
        scene.Click(scene.Main.CurrentPuzzle.SceneObject.Find("Face")!.Find(Quiltora.Game.Autoplay.MainMenuNames.PlayButton)!);
        Assert.True(scene.Driver.StepUntil(() => loaded, 1200));
        var puzzle = UIGame.Instance!.CurrentPuzzle!;
        Assert.InRange(puzzle.PiecesCount, 2, 40);
        // Places pieces with the pointer, as a player would, and is given the finish flag as its
        // condition.
        new PointerPlayer(scene.Game).PlaceAll(() => finished);
        Assert.All(puzzle.PuzzlePieces, p => Assert.True(p.IsPainted));
        scene.Driver.Step(2);

        // Entries are found by artwork id; Single also fails if the save holds two for the same
        // artwork.
        var entry = scene.Game.SaveDocument()["ppc"]!["a"]!.AsArray().Single(e => e!["id"]!.GetValue<int>() == imported.Id)!;
        Assert.True(entry["d"]!.GetValue<bool>());
        // Finishing an imported artwork raises the level from 0 to 1, as the check before playing
        // showed it at 0.
        Assert.Equal(1, PlayerInfoController.Instance.Level);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("damaged")]
    public void An_artwork_whose_file_went_shows_as_unavailable_and_keeps_its_progress(string what)
    {
        PlayerArtwork? imported = null;
        var save = "";
        // The order matters: the import gives the id and the path, then the file is lost, then the
        // save is written with that id.
        using var scene = new OwnPictures(beforeStart: dir =>
        {
            imported = OwnPictures.ImportBefore(dir, "lost.svg");
            var file = new PlayerCatalogue(dir).PathOf(imported);
            if (what == "deleted")
            {
                File.Delete(file);
            }
            else
            {
                // Cut off in the middle of a tag, so the file is there but cannot be read as a
                // picture.
                File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\"><g id=\"001_a\"><rect");
            }
            save = $"{{\"ppc\":{{\"a\":[{{\"id\":{imported.Id},\"d\":false,\"p\":[\"001_a\"]}}]}}}}";
            var store = new Quiltora.Engine.FileKeyValueStore(dir);
            store.SetString(Quiltora.Game.Core.Serializer.StoreKey, save);
            // Written out before the game starts and reads the store from the same folder.
            store.Flush();
        });
        var cards = scene.Cards;
        Assert.Equal(ShippedCount + 3, cards.Count);
        var own = Assert.Single(scene.OwnCards);
        Assert.Equal(UIPuzzleInfo.UnavailableMode, own.mode!.Mode);
        // The card can still be removed, although it cannot be played.
        Assert.True(own.removeBtn!.ActiveSelf);
        // Picking it says why and changes nothing.
        scene.BringIntoView(own);
        scene.Click(own.SceneObject);
        // The current puzzle is still the first shipped one.
        Assert.Equal(0, scene.Main.CurrentPuzzle.Info!.Id);
        // Frames in which the game could drop progress whose artwork it cannot load; the entry
        // must still hold its piece afterwards.
        scene.Driver.Step(30);
        var entry = scene.Game.SaveDocument()["ppc"]!["a"]!.AsArray().Single(e => e!["id"]!.GetValue<int>() == imported!.Id)!;
        Assert.Equal("001_a", entry["p"]![0]!.GetValue<string>());
    }

    [Fact]
    public void Removing_a_picture_asks_first_then_takes_its_file_card_and_progress_and_leaves_the_others()
    {
        PlayerArtwork? keep = null;
        PlayerArtwork? go = null;
        using var scene = new OwnPictures(beforeStart: dir =>
        {
            keep = OwnPictures.ImportBefore(dir, "keep.svg");
            // One colour is changed because the same picture imported twice counts as one artwork,
            // and this test needs two.
            go = OwnPictures.ImportBefore(dir, "going.svg", OwnPictures.Shapes.Replace("#f6c343", "#e06666", StringComparison.Ordinal));
            var store = new Quiltora.Engine.FileKeyValueStore(dir);
            store.SetString(Quiltora.Game.Core.Serializer.StoreKey,
                $"{{\"ppc\":{{\"a\":[{{\"id\":{keep.Id},\"d\":false,\"p\":[]}},{{\"id\":{go.Id},\"d\":false,\"p\":[]}}]}}}}");
            store.Flush();
        });
        var cards = scene.Cards.Count;
        var goFile = scene.Catalogue.PathOf(go!);
        // Looks the card up again at each use, so the test holds no card across a change of the
        // gallery. Works just while the card exists, since Single throws when there is none.
        UIPuzzleInfo Going() => scene.OwnCards.Single(c => c.Info!.Id == go!.Id);
        scene.BringIntoView(Going());
        scene.Click(Going().SceneObject);
        // Makes the artwork to be removed the current one, so its removal must also move the
        // selection elsewhere.
        Assert.Equal(go!.Id, scene.Main.CurrentPuzzle.Info!.Id);

        var ask = UIController.Instance!.GetUI<UIRemoveArtwork>()!;
        scene.Click(Going().removeBtn!);
        // Waits until the question is open and not on its way out, so the next click reaches its
        // buttons.
        Assert.True(scene.Until(() => ask.IsOpen && !ask.IsClosing, 60));
        Assert.Contains("Going", ask.text!.Text, StringComparison.Ordinal);
        scene.Click(ask.keepButton!.SceneObject);
        Assert.True(scene.Until(() => !ask.IsOpen, 120));
        // Answering keep leaves both cards and the file as they were.
        Assert.Equal(2, scene.OwnCards.Count);
        Assert.True(File.Exists(goFile));

        scene.BringIntoView(Going());
        scene.Click(Going().removeBtn!);
        Assert.True(scene.Until(() => ask.IsOpen && !ask.IsClosing, 60));
        scene.Click(ask.removeButton!.SceneObject);
        Assert.True(scene.Until(() => !ask.IsOpen, 120));
        scene.Driver.Step(5);

        Assert.False(File.Exists(goFile));
        Assert.Equal(keep!.Id, Assert.Single(scene.Catalogue.Read()).Id);
        Assert.Equal(keep.Id, Assert.Single(scene.OwnCards).Info!.Id);
        Assert.Equal(cards - 1, scene.Cards.Count);
        // The selection has fallen back to a shipped artwork, not to the other imported one.
        Assert.False(PlayerArtworks.IsOwn(scene.Main.CurrentPuzzle.Info!.Id));
        // Progress goes with the picture: the removed id has left the save and the kept one is
        // still there.
        var ids = scene.Game.SaveDocument()["ppc"]!["a"]!.AsArray().Select(e => e!["id"]!.GetValue<int>()).ToList();
        Assert.DoesNotContain(go.Id, ids);
        Assert.Contains(keep.Id, ids);
    }

    [Fact]
    public void A_right_click_on_a_players_card_asks_to_remove_it_and_on_a_shipped_card_does_nothing()
    {
        using var scene = new OwnPictures(beforeStart: dir => OwnPictures.ImportBefore(dir, "right_clicked.svg"));
        var ask = UIController.Instance!.GetUI<UIRemoveArtwork>()!;
        var shipped = scene.Cards[0];
        scene.Driver.RightClick(Quiltora.Game.Autoplay.Autoplayer.Centre(shipped.SceneObject));
        // Gives a wrongly opened question time to appear before it is checked.
        scene.Driver.Step(10);
        Assert.False(ask.IsOpen);

        var own = scene.OwnCards.Single();
        scene.BringIntoView(own);
        scene.Driver.RightClick(Quiltora.Game.Autoplay.Autoplayer.Centre(own.SceneObject));
        Assert.True(scene.Until(() => ask.IsOpen && !ask.IsClosing, 60));
        // The question is about the very card that was clicked.
        Assert.Same(own.Info, ask.Asked);
    }

    [Fact]
    public void The_gallery_starts_on_the_artwork_asked_for_and_on_the_usual_one_when_there_is_none_of_that_id()
    {
        PlayerArtwork? imported = null;
        // The first import into a fresh folder gets FirstId, so the id can be passed before the
        // import has run. Each scene has its own block, so the first game is disposed before the
        // second starts.
        using (var scene = new OwnPictures(startArtwork: PlayerCatalogue.FirstId, beforeStart: dir => imported = OwnPictures.ImportBefore(dir, "asked_for.svg")))
        {
            Assert.Equal(imported!.Id, scene.Main.CurrentPuzzle.Info!.Id);
            Assert.Same(scene.OwnCards.Single(), scene.Main.currentScrollPuzzle);
        }
        // Nothing is imported into this folder, so no artwork has the id asked for.
        using (var scene = new OwnPictures(startArtwork: PlayerCatalogue.FirstId + 7))
        {
            Assert.Equal(0, scene.Main.CurrentPuzzle.Info!.Id);
            // The fallback is not silent: a log line must name the missing id.
            Assert.Contains(scene.Game.Log, line => line.Contains((PlayerCatalogue.FirstId + 7).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
    }
}
