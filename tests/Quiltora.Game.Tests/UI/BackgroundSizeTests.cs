using Quiltora.Engine;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Tests.Playing;

namespace Quiltora.Game.Tests.UI;

/// <summary>The game's backdrop has the pixels of the window it fills, and is drawn again when the window grows or widens.</summary>
public sealed class BackgroundSizeTests
{
    [Fact]
    public void The_backdrop_is_drawn_for_the_window_and_again_for_a_taller_one()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = ((HeadlessBackend)game.Game.Host.Backend).Graphics;
        graphics.Record = true;
        // Other tests in this process may have drawn it for a larger window already: start small.
        UIArt.ShowAt(1, 1);
        game.Game.Driver.Step();
        var backdrop = graphics.Draws.First(d => d.Texture.Name == "ui/background_game").Texture;
        Assert.True(backdrop.Height >= 960 && backdrop.Height <= 1920, $"{backdrop} for a 960-pixel window");

        graphics.Width = 1080;
        graphics.Height = 1920;
        game.Game.Driver.Input.ScreenSize = new System.Numerics.Vector2(1080, 1920);
        game.Game.Driver.Step(2);
        var sharper = graphics.Draws.First(d => d.Texture.Name == "ui/background_game").Texture;
        Assert.Equal((1080, 1920), (sharper.Width, sharper.Height));

        // A wide window asks for as many pixels across as it has.
        UIArt.ShowAt(1, 1);
        graphics.Width = 1280;
        graphics.Height = 800;
        game.Game.Driver.Input.ScreenSize = new System.Numerics.Vector2(1280, 800);
        game.Game.Driver.Step(2);
        var wide = graphics.Draws.First(d => d.Texture.Name == "ui/background_game").Texture;
        Assert.True(wide.Width >= 1080 * 0.7 && wide.Width <= 1080, $"{wide} for a 1280-pixel-wide window");
        game.Place(game.Tray().First(p => p.IsActive));
    }
}
