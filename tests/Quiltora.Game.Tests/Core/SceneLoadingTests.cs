using Quiltora.Game.Input;
using Quiltora.Game.Tests.Gallery;

namespace Quiltora.Game.Tests.Core;

public sealed class SceneLoadingTests
{
    [Fact]
    public void Tests_drive_the_scene_the_game_builds()
    {
        using var scene = new MenuScene().Settle();

        // What the real builder adds beside the menus: the raycaster that can restrict hits
        // during a tutorial, and the game's themed backdrop.
        Assert.NotNull(scene.Canvas.SceneObject.GetComponent<RegulatedGraphitRaycaster>());
        Assert.NotNull(scene.World.FindObject("GameBackdrop"));
    }
}
