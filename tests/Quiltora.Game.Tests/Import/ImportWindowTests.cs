/*
 * Drives the import window in the running game, from a dropped or chosen file to the stored
 * artwork and its gallery card. Each test builds an OwnPictures scene, acts through pointer, keys
 * and file drops, and then compares the window, the catalogue on disk and the cards. The importer
 * works on its own thread, so results are awaited with scene.Until, which steps frames and sleeps
 * a little between them. Tests that must look at the window in the middle of the work wrap the
 * importer in HeldImporter, whose gate stops the worker until Release or, while preparing, a
 * cancel.
 */
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Import;

public sealed class ImportWindowTests
{
    /// <summary>
    /// Well-formed SVG with nothing drawn in it, so it fails for a different reason than the broken
    /// markup beside it.
    /// </summary>
    private const string Empty = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"></svg>""";

    [Fact]
    public void A_dropped_picture_is_renamed_sized_and_imported_into_the_players_group_as_the_current_card()
    {
        using var scene = new OwnPictures();
        var cards = scene.Cards.Count;
        var window = scene.Drop(scene.Picture("harbour_at_dawn.svg", OwnPictures.Shapes));
        Assert.Equal(UIImport.Stage.Ready, window.Now);
        // The name comes from the file name: harbour_at_dawn.svg loses its extension, its
        // underscores become spaces and its first letter a capital.
        Assert.Equal("Harbour at dawn", window.PictureName);
        Assert.NotNull(window.picture!.Sprite);
        // Nothing is written before Import.
        Assert.Empty(scene.ArtworkFiles());

        // Four backspaces take "dawn" away and leave "Harbour at " with its space, ready for
        // "dusk". Nothing is clicked first, so the window must take keys as soon as the picture is
        // ready.
        for (var i = 0; i < "dawn".Length; i++)
        {
            scene.Driver.PressKey(Key.Backspace);
        }
        scene.Driver.Type("dusk");
        Assert.Equal("Harbour at dusk", window.PictureName);
        // Compares just the start, so anything the field shows after the name does not matter.
        Assert.StartsWith("Harbour at dusk", window.nameText!.Text, StringComparison.Ordinal);

        // Another size makes the picture again and keeps the typed name.
        scene.Click(window.pieceButtons[0].SceneObject);
        // The first button stands for 20 pieces, and the choice shows at once, before the picture
        // has been made again.
        Assert.Equal(20, window.Pieces);
        Assert.Same(window.chosenFace, window.pieceFaces[0].Sprite);
        Assert.True(scene.Until(() => window.Now == UIImport.Stage.Ready));
        Assert.Equal("Harbour at dusk", window.PictureName);

        scene.Click(window.importButton!.SceneObject);
        Assert.True(scene.Until(() => !window.IsOpen));
        var stored = Assert.Single(scene.Catalogue.Read());
        Assert.Equal("Harbour at dusk", stored.Name);
        // The chosen size is an upper bound here: a picture of twelve shapes need not give 20
        // pieces.
        Assert.InRange(stored.Pieces, 2, 20);
        Assert.Equal(cards + 1, scene.Cards.Count);
        var card = Assert.Single(scene.OwnCards);
        Assert.Equal("Harbour at dusk", card.level!.Text);
        Assert.Equal(stored.Id, scene.Main.CurrentPuzzle.Info!.Id);
        // The strip has moved to the new card itself, beyond showing its artwork as the current
        // puzzle.
        Assert.Same(card, scene.Main.currentScrollPuzzle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_while_the_picture_is_made_or_once_it_is_shown_leaves_nothing(bool whileMaking)
    {
        OwnPictures.HeldImporter? held = null;
        // The scene's constructor calls this lambda, so held is set by the time the next line
        // runs.
        using var scene = new OwnPictures(importer: inner => held = new OwnPictures.HeldImporter(inner));
        var cards = scene.Cards.Count;
        // Drop would wait for the preparing to end, which the closed gate prevents, so the file is
        // dropped directly.
        scene.Driver.DropFiles(scene.Picture("kept_back.svg", OwnPictures.Shapes));
        var window = scene.Window;
        Assert.True(window.IsOpen);
        // The frames go on while the worker is busy; the bar shows how far it got.
        Assert.True(scene.Until(() => window.progressBar!.NextUIntValue == 50));
        // HeldImporter reports 0.5 and then waits, which the bar shows as 50; the inner importer
        // has not begun yet.
        Assert.Equal(UIImport.Stage.Preparing, window.Now);
        Assert.True(window.progress!.ActiveSelf);
        Assert.False(window.importButton!.Interactable);
        // Opening the gate lets the picture finish, so a later cancel finds no wait to interrupt
        // and SawCancel stays false. With the gate shut, the cancel ends the wait and SawCancel
        // turns true.
        if (!whileMaking)
        {
            held!.Release();
            Assert.True(scene.Until(() => window.Now == UIImport.Stage.Ready));
            Assert.False(window.progress.ActiveSelf);
        }

        scene.Click(window.cancelButton!.SceneObject);
        Assert.True(scene.Until(() => !window.IsOpen));
        // The worker hears of it on its own thread.
        Assert.Equal(whileMaking, scene.Until(() => held!.SawCancel, whileMaking ? 3000 : 30));
        held!.Release();
        // Gives a late result the chance to show up before the checks that nothing was left
        // behind.
        scene.Driver.Step(30);
        Assert.Empty(scene.Catalogue.Read());
        Assert.Empty(scene.ArtworkFiles());
        Assert.Equal(cards, scene.Cards.Count);
        Assert.Empty(scene.OwnCards);
    }

    [Fact]
    public void A_full_disk_is_said_in_the_window_and_the_same_picture_can_be_imported_again()
    {
        OwnPictures.HeldImporter? held = null;
        using var scene = new OwnPictures(importer: inner => held = new OwnPictures.HeldImporter(inner, holdStore: true));
        // With holdStore the gate stands before storing, not preparing. It is opened straight away
        // because this test needs the failure, not the pause.
        held!.Release();
        // One failure: the first Store counts 1 down to 0 and reports the full disk, the second
        // counts to -1 and writes the picture.
        held.FailStores(1);
        var window = scene.Drop(scene.Picture("postcard.svg", OwnPictures.Shapes));
        scene.Click(window.importButton!.SceneObject);
        // Ready alone would prove nothing, since the window was Ready before the click; the
        // storage message shows that the attempt has come back.
        Assert.True(scene.Until(() => window.Now == UIImport.Stage.Ready && window.Status.StartsWith("mine_error_storage".Locale(), StringComparison.Ordinal)));
        Assert.Contains("No space left on device", window.Status, StringComparison.Ordinal);
        Assert.True(window.IsOpen);
        Assert.Empty(scene.Catalogue.Read());
        Assert.Empty(scene.OwnCards);

        // No new drop is needed: the window still holds the prepared picture.
        scene.Click(window.importButton.SceneObject);
        Assert.True(scene.Until(() => !window.IsOpen));
        Assert.Equal("Postcard", Assert.Single(scene.Catalogue.Read()).Name);
        Assert.Single(scene.OwnCards);
    }

    [Fact]
    public void Closing_the_window_while_the_picture_is_written_takes_the_written_artwork_back()
    {
        OwnPictures.HeldImporter? held = null;
        using var scene = new OwnPictures(importer: inner => held = new OwnPictures.HeldImporter(inner, holdStore: true));
        var window = scene.Drop(scene.Picture("second_thoughts.svg", OwnPictures.Shapes));
        scene.Click(window.importButton!.SceneObject);
        // IsStoring is set just before the wait at the gate, so at this point the worker has
        // written nothing.
        Assert.True(scene.Until(() => held!.IsStoring));
        Assert.Equal(UIImport.Stage.Storing, window.Now);
        scene.Driver.PressKey(Key.Escape);
        Assert.True(scene.Until(() => !window.IsOpen));
        // Released after the window has closed, so the store completes with nobody waiting for it.
        held!.Release();
        // The picture is written first, so the take-back below is seen, not its absence beforehand.
        Assert.True(scene.Until(() => held.HasStored));
        // Lets the game take in the finished store. ArtworkFiles is not used for the check below
        // because it reads each file to hash it, and would throw if one vanished after being
        // listed.
        scene.Driver.Step(60);
        // Polled by name only: the worker may be deleting a file while the folder is listed.
        Assert.True(scene.Until(() => scene.Catalogue.Read().Count == 0 && Directory.GetFiles(scene.Catalogue.Folder, "*.svg").Length == 0));
        Assert.Empty(scene.OwnCards);
    }

    [Theory]
    [InlineData("notes.txt", "these are not the pictures you are looking for")]
    [InlineData("blank.svg", Empty)]
    [InlineData("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect")]
    [InlineData("gone.svg", null)]
    public void A_file_that_cannot_be_a_picture_is_refused_in_the_window_and_changes_nothing(string fileName, string? text)
    {
        using var scene = new OwnPictures();
        var cards = scene.Cards.Count;
        // A null text stands for a file that does not exist: the path points into a folder this
        // test never creates.
        var path = text == null ? Path.Combine(Path.GetTempPath(), "quiltora-no-such-folder", fileName) : scene.Picture(fileName, text);
        var window = scene.Drop(path);
        Assert.Equal(UIImport.Stage.Refused, window.Now);
        var lines = window.Status.Split('\n');
        Assert.Equal("mine_error_refused".Locale(), lines[0]);
        // Any non-empty reason will do here; ImportRefusalTests checks the wording.
        Assert.True(lines.Length > 1 && lines[1].Length > 0, $"no reason given: {window.Status}");
        Assert.False(window.importButton!.Interactable);
        // Clicking the disabled button must do nothing, which the checks on the catalogue and
        // cards below confirm.
        scene.Click(window.importButton.SceneObject);
        scene.Click(window.cancelButton!.SceneObject);
        Assert.True(scene.Until(() => !window.IsOpen));
        Assert.Empty(scene.Catalogue.Read());
        Assert.Empty(scene.ArtworkFiles());
        Assert.Equal(cards, scene.Cards.Count);
    }

    [Fact]
    public void Files_dropped_together_open_one_after_another_and_a_file_dropped_on_the_window_takes_its_place()
    {
        using var scene = new OwnPictures();
        var (first, second, third) = (scene.Picture("first.svg", OwnPictures.Shapes), scene.Picture("second.svg", OwnPictures.Shapes), scene.Picture("third.svg", OwnPictures.Shapes));
        var window = scene.Drop(first);
        // The second file replaces the picture in the open window, while the third waits until
        // that window is closed.
        scene.Driver.DropFiles(second, third);
        Assert.True(scene.Until(() => window.Now == UIImport.Stage.Ready));
        Assert.Equal(second, window.Path);
        Assert.Equal("Second", window.PictureName);

        scene.Click(window.cancelButton!.SceneObject);
        // The same window object opens again, so its path and IsClosing are checked too; otherwise
        // the closing window of the second file could pass for the third.
        Assert.True(scene.Until(() => window.IsOpen && !window.IsClosing && window.Path == third && window.Now == UIImport.Stage.Ready));
        scene.Click(window.cancelButton.SceneObject);
        Assert.True(scene.Until(() => !window.IsOpen));
        // Nothing is left waiting, so the window must stay closed through these frames.
        scene.Driver.Step(30);
        Assert.False(window.IsOpen);
        Assert.Empty(scene.Catalogue.Read());
    }

    [Fact]
    public void The_same_picture_again_opens_the_first_one_instead_of_a_copy()
    {
        PlayerArtwork? first = null;
        // The first copy goes into the data folder before the game starts. The dropped one has the
        // same content under another file name, so the match cannot rest on the name.
        using var scene = new OwnPictures(beforeStart: dir => first = OwnPictures.ImportBefore(dir, "harbour.svg"));
        // Names with content hashes, so a stored file that was rewritten would show as well as one
        // that was added.
        var files = scene.ArtworkFiles();
        scene.Driver.DropFiles(scene.Picture("copy_of_harbour.svg", OwnPictures.Shapes));
        // The window closes by itself here, so closing and already closed both count.
        Assert.True(scene.Until(() => !scene.Window.IsOpen || scene.Window.IsClosing));
        Assert.Equal(first!.Id, scene.Main.CurrentPuzzle.Info!.Id);
        Assert.Equal(files, scene.ArtworkFiles());
        Assert.Single(scene.Catalogue.Read());
        var banner = HintsController.Instance!.textHint!;
        Assert.True(banner.IsShown);
        Assert.Equal("mine_before_hint".Locale(), banner.textField!.Text);
    }

    [Fact]
    public void The_add_card_asks_the_desktops_file_chooser_and_opens_the_chosen_picture()
    {
        string? path = null;
        // The picture folder exists once the scene is built, but the scene needs the chooser
        // first. The lambda reads path when asked, after it has been set.
        var chooser = new OwnPictures.FixedChooser(() => path);
        using var scene = new OwnPictures(chooser);
        path = scene.Picture("meadow.svg", OwnPictures.Shapes);
        var add = scene.Cards[^1];
        Assert.True(add.IsAddCard);
        Assert.Equal("mine_add_choose".Locale(), add.addHint!.Text);
        scene.BringIntoView(add);
        scene.Click(add.SceneObject);
        Assert.True(scene.Until(() => scene.Window.IsOpen && scene.Window.Now == UIImport.Stage.Ready));
        // One click asks once; a second request would open the chooser twice.
        Assert.Equal(1, chooser.Asked);
        Assert.Equal(path, scene.Window.Path);
        Assert.Equal("Meadow", scene.Window.PictureName);
    }

    [Fact]
    public void Without_a_file_chooser_the_add_card_says_to_drop_a_file()
    {
        using var scene = new OwnPictures(new OwnPictures.NoChooser());
        var add = scene.Cards[^1];
        Assert.Equal("mine_add_drop".Locale(), add.addHint!.Text);
        scene.BringIntoView(add);
        scene.Click(add.SceneObject);
        // A few frames for a window to open, if the click wrongly led to one.
        scene.Driver.Step(5);
        Assert.False(scene.Window.IsOpen);
        var banner = HintsController.Instance!.textHint!;
        Assert.True(banner.IsShown);
        Assert.Equal(UIPuzzleInfo.DropKey.Locale(), banner.textField!.Text);
    }

    [Fact]
    public void A_file_named_at_start_opens_once_the_gallery_shows_and_a_file_dropped_during_a_game_is_not_taken()
    {
        // The file must exist before the scene is built, so scene.Picture cannot write it and the
        // test keeps a folder of its own. The scene is disposed at the end of the try block,
        // before the folder is deleted.
        var folder = Directory.CreateTempSubdirectory("quiltora-start-").FullName;
        try
        {
            var named = Path.Combine(folder, "from_the_desktop.svg");
            File.WriteAllText(named, OwnPictures.Shapes);
            using var scene = new OwnPictures(openFiles: [named]);
            Assert.True(scene.Until(() => scene.Window.IsOpen && scene.Window.Now == UIImport.Stage.Ready));
            Assert.Equal(named, scene.Window.Path);
            scene.Click(scene.Window.cancelButton!.SceneObject);
            Assert.True(scene.Until(() => !scene.Window.IsOpen));

            var loaded = false;
            // Attached before Play is clicked, so the event cannot be missed.
            PuzzleGameController.OnLoaded += () => loaded = true;
            scene.Click(scene.Main.CurrentPuzzle.SceneObject.Find("Face")!.Find(Quiltora.Game.Autoplay.MainMenuNames.PlayButton)!);
            Assert.True(scene.Driver.StepUntil(() => loaded, 1200));
            scene.Driver.DropFiles(named);
            scene.Driver.Step(30);
            Assert.False(scene.Window.IsOpen);
            // The file was not put in the queue either, where it would open later, back in the
            // gallery.
            Assert.Empty(scene.Main.GetComponent<GalleryImportInput>()!.Waiting);
        }
        finally
        {
            ScratchFolder.Delete(folder);
        }
    }
}
