/*
 * Drives the gallery menu as a player would, with clicks, drags, the wheel and the back key, and
 * checks cards, scrolling, windows and share output. The constructor opens a settled MenuScene
 * with no save; tests that need a save or other previews call Restart, which replaces it. Input
 * takes effect over frames, so a check follows a click, a Settle or a step of the driver. Cards
 * and Main are read from the current scene at each use, because a restart or reopening can change
 * what they refer to.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Gallery;

public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// Not readonly: Restart and the preview test put a new scene here, and Dispose releases
    /// whichever one is current.
    /// </summary>
    private MenuScene scene;

    public GalleryTests()
    {
        scene = new MenuScene().Settle();
    }

    public void Dispose() => scene.Dispose();

    private void Restart(string? save = null, Func<PuzzleInfo, Sprite?>? previews = null)
    {
        // The old scene is disposed before the next is built, so two scenes never run at the same
        // time.
        scene.Dispose();
        scene = new MenuScene(save, previews).Settle();
    }

    /// <summary>A save document whose progress marks these artwork ids as finished.</summary>
    private static string Finished(params int[] done) =>
        "{\"ppc\":{\"a\":[" + string.Join(",", done.Select(id => "{\"id\":" + id + ",\"d\":true}")) + "]}}";

    /// <summary>
    /// Looked up at each use, so it follows the scene after a Restart.
    /// </summary>
    private UIMain Main => scene.Main;

    /// <summary>
    /// Gives null for a card without an artwork, as the coming-soon card is.
    /// </summary>
    private static int? Shown(UIPuzzleInfo card) => card.Info?.Id;

    /// <summary>
    /// Rebuilds the string from the glyphs laid out, so a label whose layout is stale shows up even
    /// when its Text is right.
    /// </summary>
    private static string Drawn(TextLabel label)
    {
        var text = new System.Text.StringBuilder();
        foreach (var glyph in label.Layout.Glyphs)
        {
            text.Append(char.ConvertFromUtf32(glyph.CodePoint));
        }
        return text.ToString();
    }

    private int Catalogue => PlayersPuzzleController.Instance!.Puzzles.Count;

    [Fact]
    public void A_first_start_shows_every_artwork_in_order_then_one_coming_soon_card()
    {
        Assert.True(Main.IsOpen);
        Assert.Equal(Catalogue, scene.Cards.Count);
        for (var i = 0; i < Catalogue; i++)
        {
            var card = scene.Cards[i];
            Assert.Equal(i, Shown(card));
            Assert.Equal((i + 1).ToString(), card.level!.Text);
            Assert.Equal(UIPuzzleInfo.NotDoneMode, card.mode!.Mode);
            Assert.NotNull(card.image!.Sprite);
        }
        // What is drawn, not only the text: each card lays out its own number, as a frame's drawing does.
        foreach (var card in scene.Cards)
        {
            _ = card.level!.Layout;
        }
        Assert.Equal(Enumerable.Range(1, Catalogue).Select(n => n.ToString()), scene.Cards.Select(c => Drawn(c.level!)));
        // Puzzles includes the coming-soon card, which scene.Cards leaves out; the ActiveSelf
        // filter keeps cards that are not shown out of the count.
        var active = Main.Puzzles.Where(c => c.SceneObject.ActiveSelf).Cast<UIPuzzleInfo>().ToList();
        Assert.Equal(Catalogue + 1, active.Count);
        var soon = active.Single(c => c.Info == null);
        Assert.Equal(UIPuzzleInfo.SoonMode, soon.mode!.Mode);
        // The coming-soon card comes last, on screen too.
        Assert.True(MenuScene.Centre(soon.SceneObject).X > MenuScene.Centre(scene.Cards[^1].SceneObject).X);

        Assert.Equal(0, Shown(Main.CurrentPuzzle));
        Assert.Equal("1", Main.CurrentPuzzle.level!.Text);
        Assert.Same(scene.Cards[0], Main.currentScrollPuzzle);
        // The first card is current: the strip starts at its left end.
        Assert.Equal(0, Main.scroll.Content!.AnchoredPosition.X, 0.01f);
    }

    /// <summary>
    /// With 1 and 2 finished the answer is still 0, as the search goes from the start and not from
    /// the last finished one. With ids 0 to 11 finished nothing is left, so it falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0)]
    public void The_current_artwork_is_the_first_one_not_finished_or_else_the_first(int[] done, int current)
    {
        Restart(Finished(done));

        Assert.Equal(current, Shown(Main.CurrentPuzzle));
        foreach (var card in scene.Cards)
        {
            Assert.Equal(done.Contains(card.Info!.Id) ? UIPuzzleInfo.DoneMode : UIPuzzleInfo.NotDoneMode, card.mode!.Mode);
        }
        // The strip is scrolled to the current card: it sits inside the view.
        var view = Main.scroll.Viewport.WorldRect;
        var centre = MenuScene.Centre(Main.currentScrollPuzzle!.SceneObject);
        Assert.InRange(centre.X, view.X, view.XMax);
    }

    [Fact]
    public void Coming_back_the_current_artwork_stays_unless_it_was_finished()
    {
        scene.Click(scene.Cards[3]);
        Assert.Equal(3, Shown(Main.CurrentPuzzle));

        // Artwork 3 was picked and is unfinished, so reopening keeps it, although 0 would be the
        // first unfinished one.
        Reopen();
        Assert.Equal(3, Shown(Main.CurrentPuzzle));
        Assert.Same(scene.Cards[3], Main.currentScrollPuzzle);

        // Finishing 3 removes the reason to keep it, and the choice returns to the first
        // unfinished artwork, 0.
        PlayersPuzzleController.Instance!.SetDone(Main.CurrentPuzzle.Info!);
        Reopen();
        Assert.Equal(0, Shown(Main.CurrentPuzzle));
        Assert.Equal(UIPuzzleInfo.DoneMode, scene.Cards[3].mode!.Mode);
    }

    private void Reopen()
    {
        UIController.Instance!.CloseUI<UIMain>();
        scene.Settle();
        Assert.False(Main.IsOpen);
        // Closing empties the list, so the cards seen after OpenUI were filled in again from the
        // current progress.
        Assert.Equal(0, Main.Puzzles.Count);
        UIController.Instance.OpenUI<UIMain>();
        scene.Settle();
    }

    [Fact]
    public void Picking_a_card_shows_its_artwork_on_the_large_card_and_the_coming_soon_card_only_says_so()
    {
        var card = scene.Cards[2];
        scene.Click(card);
        Assert.Equal(2, Shown(Main.CurrentPuzzle));
        Assert.Equal("3", Main.CurrentPuzzle.level!.Text);
        Assert.Same(card, Main.currentScrollPuzzle);

        var soon = Main.Puzzles.Cast<UIPuzzleInfo>().Single(c => c.SceneObject.ActiveSelf && c.Info == null);
        // Scrolls to the far right end, where the coming-soon card is, so that the click lands on
        // it inside the viewport.
        Main.scroll.HorizontalNormalizedPosition = 1;
        scene.Settle(2);
        scene.Click(soon);
        // The earlier pick stays: a card without an artwork raises the banner but does not change
        // the large card.
        Assert.Equal(2, Shown(Main.CurrentPuzzle));
        var banner = HintsController.Instance!.textHint!;
        Assert.True(banner.IsShown);
        Assert.Equal(UIPuzzleInfo.SoonKey.Locale(), banner.textField!.Text);
    }

    [Fact]
    public void The_levels_button_switches_between_the_strip_and_the_levels_view()
    {
        // The viewport's parent is the part that grows and shrinks; its top edge in the strip is
        // kept for comparison on the way back.
        var band = Main.scroll.Viewport.ParentRect!;
        var stripTop = band.WorldRect.YMax;
        scene.Click(Main.showLevelsBtn!, settle: 30);

        Assert.True(Main.IsLevelsOpened);
        Assert.True(Main.topBg!.ActiveSelf);
        Assert.True(Main.scroll.Vertical);
        Assert.False(Main.scroll.Horizontal);
        Assert.Equal(GridAxis.Horizontal, Main.grid.StartAxis);
        // The band has grown up to the top bar and the cards fill rows.
        Assert.True(band.WorldRect.YMax > stripTop + 300, $"band top {band.WorldRect.YMax}, strip top {stripTop}");
        Assert.True(Main.grid.Columns > 1);
        // Neighbouring cards at the same height show that the grid fills along a row. The column
        // count alone would not prove the order.
        Assert.Equal(MenuScene.Centre(scene.Cards[0].SceneObject).Y, MenuScene.Centre(scene.Cards[1].SceneObject).Y, 0.5f);

        // Picking a card returns to the strip.
        scene.Click(scene.Cards[4], settle: 30);
        Assert.Equal(4, Shown(Main.CurrentPuzzle));
        Assert.False(Main.IsLevelsOpened);
        Assert.False(Main.topBg.ActiveSelf);
        Assert.True(Main.scroll.Horizontal);
        Assert.False(Main.scroll.Vertical);
        Assert.Equal(GridAxis.Vertical, Main.grid.StartAxis);
        Assert.Equal(stripTop, band.WorldRect.YMax, 0.5f);
        // Cards 0 and 5 at one height mean the strip is a single row again.
        Assert.Equal(MenuScene.Centre(scene.Cards[0].SceneObject).Y, MenuScene.Centre(scene.Cards[5].SceneObject).Y, 0.5f);

        // The button goes back too, and so does the back key.
        scene.Click(Main.showLevelsBtn!, settle: 30);
        Assert.True(Main.IsLevelsOpened);
        scene.Click(Main.showLevelsBtn!, settle: 30);
        Assert.False(Main.IsLevelsOpened);
        scene.Click(Main.showLevelsBtn!, settle: 30);
        // In the levels view the back key is used up by returning to the strip, so it does not
        // lead on to quitting.
        scene.PressEscape(30);
        Assert.False(Main.IsLevelsOpened);
        Assert.False(scene.World.Platform.QuitRequested);
    }

    /// <summary>
    /// Picks near the start, further along and at the end of the twelve artworks, as the strip has
    /// to scroll by a different amount for each.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(11)]
    public void A_card_picked_in_the_levels_view_is_in_view_when_the_strip_comes_back(int picked)
    {
        scene.Click(Main.showLevelsBtn!, settle: 30);
        Assert.True(Main.IsLevelsOpened);
        var card = scene.Cards[picked];
        scene.Click(card, settle: 30);

        Assert.False(Main.IsLevelsOpened);
        Assert.Equal(picked, Shown(Main.CurrentPuzzle));
        var view = Main.scroll.Viewport.WorldRect;
        var shown = card.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        // Both edges must lie within the view, with half a pixel allowed for rounding; a card cut
        // off at one side fails.
        Assert.True(shown.X >= view.X - 0.5f && shown.XMax <= view.XMax + 0.5f, $"card {shown.X}..{shown.XMax}, view {view.X}..{view.XMax}");
        // It stays there: nothing springs it back.
        scene.Settle(60);
        Assert.Equal(shown.X, card.SceneObject.GetComponent<RectTransform>()!.WorldRect.X, 0.5f);
    }

    [Fact]
    public void The_strip_scrolls_by_the_wheel_and_by_dragging_and_a_drag_picks_no_card()
    {
        var content = Main.scroll.Content!;
        var start = content.AnchoredPosition.X;
        // The wheel acts on what lies under the pointer, so the pointer is placed over a card in
        // the strip first.
        scene.Driver.Input.MovePointer(MenuScene.Centre(scene.Cards[1].SceneObject));
        scene.Driver.Wheel(-2);
        scene.Settle(10);
        var wheeled = content.AnchoredPosition.X;
        Assert.True(wheeled < start - 100, $"after the wheel {wheeled}, before {start}");

        var from = MenuScene.Centre(scene.Cards[2].SceneObject);
        // Starts on card 2 and moves 150 pixels left over 12 frames. The press and release both
        // belong to a drag, so the current artwork must still be 0.
        scene.Driver.Drag(from, from - new Vector2(150, 0), frames: 12);
        scene.Settle(40);
        Assert.True(content.AnchoredPosition.X < wheeled - 150, $"after the drag {content.AnchoredPosition.X}, before {wheeled}");
        Assert.Equal(0, Shown(Main.CurrentPuzzle));

        scene.Driver.Input.MovePointer(MenuScene.Centre(Main.scroll.Viewport.SceneObject));
        // Far more than is needed to reach the left end. The 60 frames that follow give any
        // overshoot time to settle back to 0.
        scene.Driver.Wheel(50);
        scene.Settle(60);
        // Never past the first card.
        Assert.Equal(0, content.AnchoredPosition.X, 1f);
    }

    /// <summary>
    /// Artworks 0 and 1 are finished and show their credit; 2 is picked without being finished, so
    /// its credit object must be inactive.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Quiltora")]
    [InlineData(1, true, "Quiltora")]
    [InlineData(2, false, null)]
    public void Only_a_finished_artwork_shows_its_credit_and_a_credit_without_a_page_is_no_link(int id, bool done, string? author)
    {
        Restart(done ? Finished(id) : null);
        scene.Click(scene.Cards[id]);
        var credit = Main.CurrentPuzzle.authorBtn!;
        Assert.Equal(author != null, credit.SceneObject.ActiveInHierarchy);
        if (author != null)
        {
            Assert.Equal(author, credit.text!.Text);
            Assert.False(credit.text.RaycastTarget);
            // Clicking where the credit is drawn must open no page and must leave the picked
            // artwork as it was.
            scene.Click(credit.text);
            Assert.Empty(scene.Opened);
            Assert.Equal(id, Shown(Main.CurrentPuzzle));
        }
    }

    [Fact]
    public void An_artwork_without_a_preview_is_left_out_and_an_empty_gallery_tries_again_each_second()
    {
        var broken = PuzzleDatabase.Instance.GetById(1)!.Psb;
        // Captured by the lambda below, so changing it later alters the previews' answer without
        // another restart.
        var failing = true;
        Restart(previews: info => failing || info.Psb == broken ? null : new Sprite(Texture.White, new RectInt(0, 0, 1, 1)));
        Assert.Empty(scene.Cards);
        Assert.Equal(0, Main.Puzzles.Count);

        failing = false;
        // Just over the one-second interval, enough for one more attempt.
        scene.Driver.StepSeconds(1.1f);
        Assert.Equal(Catalogue - 1, scene.Cards.Count);
        Assert.DoesNotContain(scene.Cards, c => c.Info!.Id == 1);
        // With 1 left out, the second card is artwork 2 and its label reads "3": numbers follow
        // the artwork, not the place in the strip.
        Assert.Equal(2, Shown(scene.Cards[1]));
        Assert.Equal("3", scene.Cards[1].level!.Text);
    }

    [Fact]
    public void A_first_start_opens_the_gallery_before_the_previews_are_drawn_and_each_card_takes_its_own_as_it_comes()
    {
        // Declared before the library, so it is disposed after it and the folder outlives the
        // workers that use it.
        using var cache = new Tests.Authoring.Artworks.TempFolder();
        // Acts as a gate: the library draws no previews until this task completes, which keeps the
        // "not yet drawn" state stable enough to check.
        var startUp = new TaskCompletionSource();
        using var library = new ArtworkLibrary(
            new ArtworkFolder(ArtworkFolder.ContentFolder), cache.Path, ArtworkWorkers.Bounded(2));
        library.Start(drawPreviewsAfter: startUp.Task);
        scene.Dispose();
        // Not settled here; the frames are stepped below while waiting for the library's workers.
        scene = new MenuScene(library: library);
        Assert.True(StepUntilInRealTime(() => scene.Cards.Count == Catalogue));
        // Until its preview comes, a card has no sprite and is tinted with the waiting colour. The
        // large card is checked along with the strip.
        Assert.All(scene.Cards.Append(Main.CurrentPuzzle), card =>
            Assert.Equal((null, UIPuzzleInfo.PreviewComingColor), (card.image!.Sprite, card.image.Color)));
        Assert.Equal(0, Shown(Main.CurrentPuzzle));

        startUp.SetResult();
        Assert.True(StepUntilInRealTime(() => scene.Cards.All(card => card.image!.Sprite != null)));
        Assert.All(scene.Cards.Append(Main.CurrentPuzzle), card =>
        {
            // The same sprite object as the library's, so a card showing another artwork's preview
            // fails.
            Assert.Same(library.Find(card.Info!.Info!.Psb)!.Preview, card.image!.Sprite);
            Assert.Equal(Color.White, card.image.Color);
        });
        Assert.Equal(0, Shown(Main.CurrentPuzzle));
    }

    // Frames stepped while the library's workers run on their own time.
    private bool StepUntilInRealTime(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The condition is tested before the deadline, so a result that arrives in the last step
        // still counts. After 60 seconds the method returns false and the caller's assertion
        // fails, instead of hanging.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            // Gives the worker threads a little real time between frames, which otherwise would
            // pass almost at once.
            Thread.Sleep(5);
            scene.Driver.Step();
        }
        return true;
    }

    [Fact]
    public void The_back_key_closes_the_front_window_first_and_asks_to_quit_from_the_gallery_alone()
    {
        // Three layers are stacked: gallery, settings, then attribution. Each press closes one of
        // them, and the last press, with the gallery alone, opens the question without quitting.
        var settings = scene.Menus.Settings;
        scene.Click(MenuScene.Find(Main, "Settings"));
        Assert.True(settings.IsOpen);
        scene.Click(settings.AttributionButton!);
        Assert.True(scene.Menus.Attribution.IsOpen);

        scene.PressEscape();
        Assert.False(scene.Menus.Attribution.IsOpen);
        Assert.True(settings.IsOpen);
        scene.PressEscape();
        Assert.False(settings.IsOpen);
        Assert.True(Main.IsOpen);
        Assert.False(scene.Menus.Quit.IsOpen);

        scene.PressEscape();
        Assert.True(scene.Menus.Quit.IsOpen);
        Assert.False(scene.World.Platform.QuitRequested);
    }

    private string QuitQuestion() => MenuScene.Find(scene.Menus.Quit, "Title").GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData("Escape")]
    [InlineData("Quit button")]
    public void Quitting_from_the_gallery_asks_first_and_only_yes_quits(string how)
    {
        var quit = scene.Menus.Quit;
        // Opens the question in the way the case names, so that all three rounds below run through
        // the same entry.
        void Ask()
        {
            if (how == "Escape")
            {
                scene.PressEscape();
            }
            else
            {
                scene.Click(MenuScene.Find(Main, "Quit"));
            }
            Assert.True(quit.IsOpen, how);
        }

        Ask();
        Assert.Equal("Quit Quiltora?", QuitQuestion());
        Assert.False(scene.World.Platform.QuitRequested);
        // Escape answers no.
        scene.PressEscape();
        Assert.False(quit.IsOpen);
        Assert.True(Main.IsOpen);

        Ask();
        // Answering no leaves the platform untouched, which is why the same scene can go on to the
        // next round.
        scene.Click(quit.noButton!);
        Assert.False(quit.IsOpen);
        Assert.False(scene.World.Platform.QuitRequested);

        Ask();
        scene.Click(quit.yesButton!);
        Assert.True(scene.World.Platform.QuitRequested);
    }

    [Fact]
    public void The_quit_question_follows_the_language()
    {
        scene.Click(MenuScene.Find(Main, "Settings"));
        scene.Click(MenuScene.Find(scene.Menus.Settings, "Language").GetComponent<UILanguageToggle>()!.button!.SceneObject);
        // The first press closes the settings and the second, now at the gallery, opens the quit
        // question in the language just chosen.
        scene.PressEscape();
        scene.PressEscape();
        Assert.Equal("Выйти из Quiltora?", QuitQuestion());
        Assert.Equal("Да", MenuScene.Find(scene.Menus.Quit.yesButton!, "Label").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Share_logs_the_event_and_hands_the_preview_to_the_share_sheet()
    {
        scene.Click(MenuScene.Find(Main.CurrentPuzzle, "Share"));
        Assert.Contains(UIPuzzleInfo.ShareEvent, scene.Events);
        var folder = Path.Combine(scene.World.Platform.DataPath, Quiltora.Game.Services.ShareTool.FolderName);
        // Exactly one picture is expected from one click on Share; the file's name is left open.
        Assert.Single(Directory.GetFiles(folder, "*.png"));
    }
}
