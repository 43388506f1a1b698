/*
 * Checks how the game's scene gets into a world: by the normal start through GameHarness, by a
 * ScenesLoader given an unknown name, and through the MenuScene helper other tests rely on. Each
 * test builds its own world and disposes of it at the end.
 */
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Core;
using Quiltora.Game.Input;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Core;

public sealed class SceneLoadingTests
{
    [Fact]
    public void The_game_starts_by_loading_its_named_scene()
    {
        using var game = new GameHarness();
        game.Driver.Step(2);

        // The whole list is compared, so loading the scene twice also fails.
        Assert.Equal([GameScene.MainSceneName], game.World.LoadedScenes);
        Assert.NotNull(game.World.FindComponent<ScenesLoader>());
        Assert.NotNull(game.World.FindComponent<Controllers>());
        Assert.NotNull(game.World.FindObject("GameBackdrop"));
    }

    [Fact]
    public void A_scene_that_is_not_registered_loads_nothing_and_says_so()
    {
        using var test = new TestWorld();
        var loader = new SceneObject("Scenes");
        // Kept inactive until the scene names are set and the object is in the world; activating
        // it last lets the loader see both.
        loader.SetActive(false);
        loader.AddComponent<ScenesLoader>().scenes = ["Nowhere"];
        test.World.Add(loader);
        loader.SetActive(true);

        Assert.Empty(test.World.LoadedScenes);
        // The quoted name must appear in the log, so the message tells which scene was not found.
        Assert.Contains(test.Log, line => line.Contains("'Nowhere'", StringComparison.Ordinal));
    }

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
