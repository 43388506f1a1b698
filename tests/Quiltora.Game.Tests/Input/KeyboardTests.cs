/*
 * Plays the game through key presses alone and checks where the focus ring goes and what the keys
 * do in menus, windows and the card tray. Each test starts from the open main menu, which the
 * constructor waits for, and mostly moves by TabTo, which presses Tab until a named control has
 * the focus and then checks that the ring surrounds it. Tests that open a picture wait on the
 * loaded flag, set by a static event of PuzzleGameController. A separate class repeats the tray
 * keys in a landscape window, where the tray scrolls vertically.
 */
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Input;
using Quiltora.Game.Tests.Playing;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Input;

/// <summary>The game played from the keyboard alone: the focus ring over the menus, and the game's own keys.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly GameScreen screen = new(seed: 5);

    public KeyboardTests()
    {
        // Subscribed before any test can open a picture, so the load cannot be missed. The flag is
        // never set back, but xunit builds a new instance for each test, so it starts out false
        // every time.
        PuzzleGameController.OnLoaded += () => loaded = true;
        Driver.StepUntil(() => UIController.Instance?.GetUI<UIMain>() is { IsOpen: true }, 600);
        Driver.StepSeconds(0.5f);
    }

    private bool loaded;

    public void Dispose() => screen.Dispose();

    private HeadlessDriver Driver => screen.Game.Driver;

    /// <summary>
    /// Looked up in the current world on each use, so no reference is held from one world to
    /// another.
    /// </summary>
    private static KeyboardFocus Focus => World.Current!.FindComponent<KeyboardFocus>()!;

    private string? FocusedName => Focus.Focused?.SceneObject.Name;

    /// <summary>Presses Tab until the ring is on the named control; fails when the ring goes round without meeting it.</summary>
    private void TabTo(string name)
    {
        // Forty presses bound the search, so a missing control fails the test and does not hang
        // it. Tab comes before the comparison: a control that already has the focus is found only
        // once the ring has come round to it again.
        for (var i = 0; i < 40; i++)
        {
            Driver.PressKey(Key.Tab);
            if (FocusedName == name)
            {
                AssertRingAroundFocus();
                return;
            }
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached '{name}' (last on '{FocusedName}')");
    }

    private void AssertRingAroundFocus()
    {
        Assert.True(Focus.RingShown, "the focus ring is not shown");
        var ring = Focus.ring.WorldRect;
        var target = Focus.Focused!.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        // The comparison is strict on all four sides, so a ring that merely touches an edge of the
        // control fails.
        Assert.True(ring.X < target.X && ring.Y < target.Y && ring.XMax > target.XMax && ring.YMax > target.YMax, $"the ring {ring} does not surround {target}");
    }

    [Fact]
    public void A_player_without_a_mouse_changes_a_setting_opens_a_picture_uses_the_tray_and_hint_and_comes_back()
    {
        // The ring stays hidden until a key is used; the first Tab both shows it and gives it a
        // control.
        Assert.False(Focus.RingShown);
        Driver.PressKey(Key.Tab);
        Assert.NotNull(Focus.Focused);
        AssertRingAroundFocus();

        TabTo("Settings");
        Driver.PressKey(Key.Enter);
        Driver.StepSeconds(0.4f);
        var settings = UIController.Instance!.GetUI<UISettings>()!;
        Assert.True(settings.IsOpen);
        // Only the window in front can be reached now.
        var music = SoundController.Instance!.MusicActive;
        TabTo(settings.MusicToggle!.button!.SceneObject.Name);
        // TabTo matches by name only, so the instance is compared too, in case another control
        // bears the same name.
        Assert.Same(settings.MusicToggle.button, Focus.Focused);
        Driver.PressKey(Key.Space);
        // Compared with the value read before the key press, so the check holds whether music
        // starts on or off.
        Assert.Equal(!music, SoundController.Instance!.MusicActive);
        for (var i = 0; i < 12; i++)
        {
            // Twelve more Tabs try to carry the focus out of the open window; each stop must be
            // the window's object or lie below it.
            Driver.PressKey(Key.Tab);
            Assert.True(IsUnder(Focus.Focused!.SceneObject, settings.SceneObject), $"the ring left the settings window for {FocusedName}");
        }

        Driver.PressKey(Key.Escape);
        Driver.StepSeconds(0.4f);
        Assert.False(settings.IsOpen);

        TabTo(MainMenuNames.PlayButton);
        Driver.PressKey(Key.Enter);
        Assert.True(Driver.StepUntil(() => loaded, 1200), "the picture did not open");
        Driver.StepSeconds(0.3f);

        var tray = GameScreen.Screen.scroll.Content!;
        var before = tray.AnchoredPosition;
        Driver.PressKey(Key.Right);
        // Later cards come in from the right, so the tray's content moves left and its X falls.
        Assert.True(tray.AnchoredPosition.X < before.X, "Right did not bring the next cards in");
        Driver.PressKey(Key.PageDown);
        var paged = tray.AnchoredPosition;
        // Measured from the position before Right was pressed, so the single step and the page
        // together must exceed half the viewport's width.
        Assert.True(paged.X < before.X - GameScreen.Screen.scroll.Viewport.Rect.Width / 2, "PageDown did not turn a trayful");
        Driver.PressKey(Key.Left);
        Assert.True(tray.AnchoredPosition.X > paged.X);

        Driver.PressKey(Key.H);
        Assert.True(Driver.StepUntil(() => HintsController.Instance!.dragHint!.IsShown, 240), "H showed no hint");

        Driver.PressKey(Key.Escape);
        Driver.StepSeconds(0.5f);
        // Escape inside a picture leads back to the main menu, with the game screen closed.
        Assert.True(UIController.Instance!.GetUI<UIMain>()!.IsOpen);
        Assert.False(GameScreen.Screen.IsOpen);
    }

    [Fact]
    public void The_arrows_go_to_the_neighbour_on_that_side_and_the_pointer_hides_the_ring()
    {
        TabTo("Settings");
        var settings = Focus.Focused!.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        Driver.PressKey(Key.Left);
        var left = Focus.Focused!.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        // Neighbours are judged by the centres of their rectangles. Y grows upwards here, so the
        // control below has the smaller Y.
        Assert.True(left.Center.X < settings.Center.X, $"Left went to {FocusedName}");
        Driver.PressKey(Key.Right);
        Assert.Equal("Settings", FocusedName);
        Driver.PressKey(Key.Down);
        var below = Focus.Focused!.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(below.Center.Y < settings.Center.Y, $"Down went to {FocusedName}");

        Driver.Move(new System.Numerics.Vector2(20, 20));
        // Moving the pointer hides the ring but keeps the focus, which is why the name can still
        // be read and compared after the next key.
        Assert.False(Focus.RingShown);
        // The first key after the pointer shows the ring where it was, without moving it.
        var where = FocusedName;
        Driver.PressKey(Key.Down);
        Assert.True(Focus.RingShown);
        Assert.Equal(where, FocusedName);
        // Enter with the ring hidden presses nothing.
        Driver.Move(new System.Numerics.Vector2(30, 30));
        Driver.PressKey(Key.Enter);
        // Null means that there is no front window to close, so Enter has opened none.
        Assert.Null(UIController.Instance!.FrontWindowCanBeClosed());
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        // The walk starts at the object itself, so root counts as being under root. It ends with
        // false when the parents run out.
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    [Theory]
    [InlineData("Access")]
    [InlineData("Credits")]
    public void A_window_opened_from_the_settings_keeps_the_ring_inside_it_and_escape_goes_back_to_the_settings(string row)
    {
        TabTo("Settings");
        Driver.PressKey(Key.Enter);
        Driver.StepSeconds(0.4f);
        var settings = UIController.Instance!.GetUI<UISettings>()!;
        TabTo(row);
        Driver.PressKey(Key.Space);
        Driver.StepSeconds(0.4f);
        // The variable is declared with the base type so that one name can hold either of the two
        // windows.
        UserInterface window = row == "Access" ? UIController.Instance.GetUI<UIAccess>()! : UIController.Instance.GetUI<UIAttribution>()!;
        Assert.True(window.IsOpen);

        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            Driver.PressKey(Key.Tab);
            AssertRingAroundFocus();
            Assert.True(IsUnder(Focus.Focused!.SceneObject, window.SceneObject), $"the ring left the window for {FocusedName}");
            seen.Add(FocusedName!);
        }
        // The names gathered over twelve Tabs must include "Close", so the close button has to be
        // among the stops and not only inside the window.
        Assert.Contains("Close", seen);
        Driver.PressKey(Key.Escape);
        Driver.StepSeconds(0.4f);
        Assert.False(window.IsOpen);
        // Escape closes the front window alone; the settings beneath it stay open.
        Assert.True(settings.IsOpen);
        // Back in the settings, the ring goes round the settings again.
        TabTo(row);
    }

    [Fact]
    public void The_finished_picture_goes_on_to_the_next_artwork_from_the_keyboard()
    {
        // Read before playing, because the menu's current puzzle is expected to be a different one
        // after Next.
        var first = UIMain.Instance!.CurrentPuzzle.Info!.Id;
        TabTo(MainMenuNames.PlayButton);
        Driver.PressKey(Key.Enter);
        Assert.True(Driver.StepUntil(() => loaded, 1200), "the picture did not open");
        Driver.StepSeconds(0.3f);
        screen.Player.PlaceAll(() => screen.Finished);
        // The next button must be active in the hierarchy before the test tries to reach it with
        // Tab, so the test waits for that first.
        Assert.True(Driver.StepUntil(() => UIGame.Instance!.nextBtn.SceneObject.ActiveInHierarchy, 300));
        Driver.StepSeconds(1f);

        TabTo(UIGame.Instance!.nextBtn.SceneObject.Name);
        Driver.PressKey(Key.Enter);
        // A menu that is open but already closing does not count, nor does a missing instance.
        Assert.True(Driver.StepUntil(() => UIMain.Instance is { IsOpen: true, IsClosing: false }, 300), "Next did not lead back to the gallery");
        Assert.NotEqual(first, UIMain.Instance!.CurrentPuzzle.Info!.Id);
    }

    [Fact]
    public void The_question_before_quitting_is_answered_from_the_keyboard()
    {
        // With no other window open over the main menu, Escape brings up the question about
        // quitting.
        Driver.PressKey(Key.Escape);
        Driver.StepSeconds(0.4f);
        var quit = UIController.Instance!.GetUI<UIQuit>()!;
        Assert.True(quit.IsOpen);
        TabTo("No");
        // Left goes from "No" to "Yes" and Right goes back, so Enter answers "No": the window
        // closes and no quit is requested.
        Driver.PressKey(Key.Left);
        Assert.Equal("Yes", FocusedName);
        Driver.PressKey(Key.Right);
        Driver.PressKey(Key.Enter);
        Driver.StepSeconds(0.4f);
        Assert.False(quit.IsOpen);
        Assert.False(screen.Game.World.Platform.QuitRequested);
        Assert.True(UIController.Instance.GetUI<UIMain>()!.IsOpen);
    }
}

/// <summary>The game's keys in a landscape window, where the tray is a column on the right.</summary>
public sealed class LandscapeKeyboardTests
{
    [Fact]
    public void In_a_landscape_window_the_keys_scroll_the_tray_column_towards_its_later_cards()
    {
        using var wide = new GameScreen(seed: 5, window: (1280, 720)).Open(1);
        var driver = wide.Game.Driver;
        var tray = GameScreen.Screen.scroll;
        Assert.True(tray.Vertical, "the landscape tray is not a column");
        var start = tray.Content!.AnchoredPosition.Y;
        driver.PressKey(Key.Right);
        var next = tray.Content.AnchoredPosition.Y;
        // In a column the content moves up to show later cards, so Y rises where X falls in the
        // horizontal tray.
        Assert.True(next > start, "Right did not bring the next cards up");
        driver.PressKey(Key.PageDown);
        // Measured from the position after Right, so the page alone must exceed half the
        // viewport's height.
        Assert.True(tray.Content.AnchoredPosition.Y > next + tray.Viewport.Rect.Height / 2, "PageDown did not turn a trayful");
        driver.PressKey(Key.PageUp);
        driver.PressKey(Key.Left);
        // One PageUp and one Left must undo one PageDown and one Right. The last argument allows a
        // difference of up to one unit.
        Assert.Equal(start, tray.Content.AnchoredPosition.Y, 1f);
    }
}
