using Quiltora.Game.Audio;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Input;

/// <summary>
/// A press and release between two frames (a touchpad tap, a remote desktop's click) works as
/// a click everywhere the player meets buttons: the top bar, a window's switch and close
/// button, and the large card's play button.
/// </summary>
public sealed class TapTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private void Tap(Engine.SceneObject target)
    {
        game.Driver.Tap(Autoplayer.Centre(target));
        game.Driver.Step(20);
    }

    [Fact]
    public void Taps_shorter_than_a_frame_press_every_kind_of_button()
    {
        game.Driver.Step(30);
        var main = UIMain.Instance!;
        var settings = UIController.Instance!.GetUI<UISettings>()!;

        Tap(MenuScene.Find(main, "Settings"));
        Assert.True(settings.IsOpen);

        var sound = SoundController.Instance!.SoundsActive;
        Tap(settings.SoundsToggle!.button!.SceneObject);
        Assert.Equal(!sound, SoundController.Instance.SoundsActive);

        Tap(settings.closeButton!.SceneObject);
        Assert.False(settings.IsOpen);

        var started = false;
        PuzzleGameController.OnStart += () => started = true;
        Tap(MenuScene.Find(main.CurrentPuzzle, MainMenuNames.PlayButton));
        Assert.True(started);
    }
}
