/*
 * Plays the game headless to check what the accessibility settings change, what is saved and how
 * the desktop's wishes take part. Each test calls Start first, which builds a GameScreen and steps
 * it until the main window is open and the desktop has answered; OpenAccess then clicks through
 * the settings as a player would. The current screen lives in one field, and much of the game is
 * reached through static instances, so a test that starts twice disposes of the first screen
 * before the second.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Tests.Playing;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Settings;

/// <summary>The window for every player: contrast outlines, reduced motion and the size of text and controls.</summary>
public sealed class AccessTests : IDisposable
{
    private GameScreen? screen;

    public void Dispose() => screen?.Dispose();

    /// <summary>
    /// A null access leaves the save without the section, and a null desktopReduced means the
    /// desktop expresses no wish.
    /// </summary>
    private GameScreen Start(JsonObject? access = null, bool? desktopReduced = null, float displayScale = 1f, int seed = 5)
    {
        var save = new JsonObject();
        if (access != null)
        {
            // A JSON node can have only one parent. A section taken from an earlier save document
            // still belongs to it, so it is copied before it is attached here.
            save[AccessSettings.SectionName] = access.DeepClone();
        }
        screen = new GameScreen(seed: seed, save: save);
        // Both are set before the first step below, since the starting motion and size are derived
        // from them.
        screen.Game.World.Platform.ReducedMotionPreference = () => desktopReduced;
        screen.Game.World.Input.DisplayScale = displayScale;
        Assert.True(Driver.StepUntil(() => UIController.Instance?.GetUI<UIMain>() is { IsOpen: true }, 600));
        // The desktop answers on a worker.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time, because the worker does not run on game frames; the game is
        // stepped in between so that the answer can be taken up.
        while (!Access.DesktopAnswered && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(1);
            Driver.Step();
        }
        Assert.True(Access.DesktopAnswered, "the desktop's answer never reached the game");
        Driver.StepSeconds(0.5f);
        return screen;
    }

    private HeadlessDriver Driver => screen!.Game.Driver;

    private static AccessSettings Access => AccessSettings.Instance!;

    private static Rect RectOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// The 0.4 s of game time let a window opened by the click finish opening, which OpenAccess
    /// relies on when it checks IsOpen.
    /// </summary>
    private void Click(Component c)
    {
        screen!.Player.Click(c.SceneObject);
        Driver.StepSeconds(0.4f);
    }

    private UIAccess OpenAccess()
    {
        Click(UIController.Instance!.GetUI<UIMain>()!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Settings"));
        var settings = UIController.Instance!.GetUI<UISettings>()!;
        Assert.True(settings.IsOpen);
        Click(settings.AccessButton!);
        var access = UIController.Instance!.GetUI<UIAccess>()!;
        Assert.True(access.IsOpen);
        return access;
    }

    [Fact]
    public void The_window_switches_each_setting_shows_it_and_the_next_start_has_it_back()
    {
        Start();
        var window = OpenAccess();
        Assert.Equal(0, window.OutlinesToggle!.mode!.Mode);
        Assert.Equal(0, window.MotionToggle!.mode!.Mode);
        Assert.Equal("100 %", window.ScaleValue!.Text);

        Click(window.OutlinesToggle.button!);
        Click(window.MotionToggle.button!);
        Click(window.ScaleButton!);
        Assert.Equal(1, window.OutlinesToggle.mode.Mode);
        Assert.Equal(1, window.MotionToggle.mode.Mode);
        Assert.True(Driver.World.ReducedMotion);
        // The size applies at once: the window's own text is measured again under the new scale.
        Assert.Equal("125 %", window.ScaleValue.Text);
        Driver.Step(2);

        var saved = screen!.Game.SaveDocument()[AccessSettings.SectionName]!.AsObject();
        // The exact text pins the key names and value types, because the second start below reads
        // this same section back.
        Assert.Equal("""{"hc":true,"rm":true,"us":125}""", saved.ToJsonString());
        screen.Dispose();
        // Cleared so that Dispose does not dispose of the same screen again if the next start
        // fails.
        screen = null;

        // The desktop now says the opposite of the save, so reduced motion can only come from the
        // player's saved choice.
        Start(saved, desktopReduced: false);
        Assert.True(Access.HighContrastOutlines);
        Assert.True(Access.ReducedMotion, "the player's choice gave way to the desktop's");
        Assert.Equal(125, Access.UIScale);
        screen!.Open();
        Assert.True(((OutlineMaterial)PuzzleGameController.Instance!.outlineMaterial).DoubleEdge);
        Assert.Same(PuzzleGameController.Instance.outlineMaterial, screen.Puzzle.PuzzlePieces.First(p => p.IsActive).GetComponent<SpriteRenderer>()!.Material);
    }

    [Theory]
    // saved choice, the desktop's wish, what the game does
    [InlineData(null, null, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Reduced_motion_follows_the_desktop_until_the_player_picks(bool? saved, bool? desktop, bool reduced)
    {
        // With no saved choice the section is still there but empty, so the missing key alone must
        // hand the decision to the desktop.
        var access = saved is { } s ? new JsonObject { ["rm"] = s } : new JsonObject();
        Start(access, desktopReduced: desktop);
        Assert.Equal(reduced, Access.ReducedMotion);
        Assert.Equal(reduced, Driver.World.ReducedMotion);
        Driver.Step(2);
        // Only a choice is saved: the desktop may change its mind before the next start.
        Assert.Equal(saved, screen!.Game.SaveDocument()[AccessSettings.SectionName]?["rm"]?.GetValue<bool>());
    }

    /// <summary>
    /// The scale is brought to one of the offered sizes: 1.2 gives 125 and not 120, and 3 stops at
    /// 200 just as 2 does.
    /// </summary>
    [Theory]
    [InlineData(1f, 100)]
    [InlineData(1.2f, 125)]
    [InlineData(1.5f, 150)]
    [InlineData(2f, 200)]
    [InlineData(3f, 200)]
    public void The_size_of_text_and_controls_starts_from_the_monitors_scale(float display, int percent)
    {
        Start(displayScale: display);
        Assert.Equal(percent, Access.UIScale);
    }

    [Fact]
    public void A_larger_size_draws_the_controls_larger_and_the_windows_still_fit()
    {
        Start();
        var settingsButton = UIController.Instance!.GetUI<UIMain>()!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Settings");
        var small = RectOf(settingsButton).Size;
        Access.SetUIScale(200);
        Driver.Step(2);
        var large = RectOf(settingsButton).Size;
        // The start was at 100 %, so 200 % must double both sides; one pixel is allowed for
        // rounding.
        Assert.Equal(small.X * 2, large.X, 1f);
        Assert.Equal(small.Y * 2, large.Y, 1f);

        var window = OpenAccess();
        var screenRect = new Rect(0, 0, Driver.World.Input.ScreenSize.X, Driver.World.Input.ScreenSize.Y);
        var panel = window.SceneObject.GetChild(0).GetComponent<RectTransform>()!.WorldRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= screenRect.XMax && panel.YMax <= screenRect.YMax, $"the panel {panel} leaves the window {screenRect}");
    }

    /// <summary>What the game did, in order, from the first drag to the finish.</summary>
    private List<string> PlayThrough(bool reduced)
    {
        var events = new List<string>();
        // Both runs use the same seed, so they get the same puzzle and their event lists can be
        // compared entry by entry.
        Start(new JsonObject { ["rm"] = reduced }, seed: 11);
        var screen = this.screen!;
        screen.Open();
        DraggablePuzzlePiece.OnStartDragEvent += p => events.Add("drag " + p.SceneObject.Name);
        DraggablePuzzlePiece.OnEndDragEvent += p => events.Add((p.IsPainted ? "painted " : "dropped ") + p.SceneObject.Name);
        PuzzleGameController.OnGameFinished += () => events.Add("finished");

        var hand = HintsController.Instance!.dragHint!;
        Driver.PressKey(Key.H);
        var strokes = new List<Vector3>();
        var scales = new List<float>();
        for (var frame = 0; frame < 150; frame++)
        {
            Driver.Step();
            // Samples are taken only in frames that show the hand, so the hidden time before and
            // after does not count as a place.
            if (hand.IsShown)
            {
                strokes.Add(hand.SceneObject.Position);
                scales.Add(hand.SceneObject.LocalScale.X);
            }
        }
        Assert.NotEmpty(strokes);
        // Within a few pixels is one place: the tray may still be settling under the card.
        var places = strokes.Select(p => new Vector2(MathF.Round(p.X / 4), MathF.Round(p.Y / 4))).Distinct().Count();
        // The sweep moves the hand through many places; without it the hand is only ever on the card or on the place.
        if (reduced)
        {
            Assert.True(places <= 2, $"the hand went through {places} places");
            // Lifted or pressed, never on the way between.
            Assert.True(scales.Distinct().Count() <= 2, $"the hand took {scales.Distinct().Count()} sizes");
        }
        else
        {
            Assert.True(places > 10, $"the hand went through only {places} places");
        }
        // The hint's target joins the list, so both runs must also point at the same place.
        events.Add("hint " + hand.go_to!.Name);
        // One card is missed on purpose, so the list covers a failed drop as well as the placed
        // ones.
        screen.DropAway(screen.Tray()[1]);
        screen.Player.PlaceAll(() => screen.Finished);
        // The finished picture's shower of stars is motion too.
        Assert.Equal(!reduced, PuzzleGameController.Instance!.particles!.ActiveSelf);
        Driver.StepSeconds(2f);
        events.AddRange(screen.Events.Select(e => "sent " + e));
        return events;
    }

    [Fact]
    public void Reduced_motion_keeps_every_game_event_and_replaces_the_hands_sweep()
    {
        var moving = PlayThrough(reduced: false);
        screen!.Dispose();
        screen = null;
        var still = PlayThrough(reduced: true);
        Assert.Contains("finished", still);
        // Compares the complete lists, so a missing, extra or reordered event fails.
        Assert.Equal(moving, still);
    }

    [Fact]
    public void With_reduced_motion_a_missed_card_dims_for_a_moment_instead_of_shaking()
    {
        Start(new JsonObject { ["rm"] = true }, seed: 7);
        screen!.Open(1);
        var missed = screen.Tray().First(p => p.IsActive);
        screen.DropAway(missed);
        var card = screen.CardOf(missed).img;
        var rest = card.SceneObject.Position.X;
        var alphas = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Exact equality in each of the 40 frames: the slightest sideways shake would fail.
            Assert.Equal(rest, card.SceneObject.Position.X);
            alphas.Add(card.Color.A);
            Driver.Step();
        }
        Assert.True(alphas.Min() < 0.7f, $"the card did not dim: {alphas.Min()}");
        Driver.StepSeconds(0.5f);
        // The dimming must end at full opacity, not merely near it.
        Assert.Equal(1f, card.Color.A);
    }
}
