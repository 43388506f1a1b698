using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Audio;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Input;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring;

/// <summary>
/// Builds the main scene: the data registry, the camera and playfield, the windows, the hint
/// overlays and the controller registry with its serializer. Tests build the same scene.
/// </summary>
public static class GameScene
{
    public const string MainSceneName = "Main";

    /// <summary>Forgets the statics of a previous world so a new one starts clean.</summary>
    public static void ResetStatics()
    {
        Controllers.Reset();
        Serializer.ResetStatics();
        DBManager.Reset();
        GameSettings.Reset();
        PuzzleGameController.ResetStatics();
        DraggablePuzzlePiece.ResetStatics();
        PictureZoom.ResetStatics();
        UIPuzzlePiece.ResetStatics();
        UIMain.ResetStatics();
        UIController.ResetStatics();
        InputController.ResetStatics();
        MainOtrhographicCamera.ResetStatics();
        RegulatedGraphitRaycaster.ResetStatics();
        SoundController.ResetStatics();
        AccessSettings.ResetStatics();
        LocaleExtension.ResetStatics();
        GoogleTools.ResetStatics();
        PlayerArtworks.ResetStatics();
        UIImport.ResetStatics();
        Profile.Item.ResetStatics();
    }

    /// <summary>
    /// Makes the game's scene loadable by name and adds the loader that loads it, as the running
    /// game starts: the scene is built when the loader is created.
    /// </summary>
    public static void Load(World world, GameSceneOptions? options = null)
    {
        world.RegisterScene(MainSceneName, w => Build(w, options));
        var boot = new SceneObject("Scenes");
        boot.SetActive(false);
        boot.AddComponent<ScenesLoader>().scenes = [MainSceneName];
        world.Add(boot);
        boot.SetActive(true);
    }

    /// <summary>Where the artwork cache lives in a data folder; null without one.</summary>
    public static string? CacheFolderOf(World world) =>
        world.Platform.DataPath is { } dataPath ? Path.Combine(dataPath, "cache", "artworks") : null;

    /// <summary>
    /// The scene, its artworks from the host's library (already started, or started here); without
    /// one, a library of the content's artworks whose work runs inline, cached in the world's data folder.
    /// </summary>
    public static GameSceneParts Build(World world, GameSceneOptions? options = null)
    {
        ResetStatics();
        options ??= new GameSceneOptions();
        var artworks = options.Artworks ?? InlineLibrary(world);
        var db = new SceneObject("Database");
        db.AddComponent<DBManagerLink>()._DBManager = DBManager.Instance;
        world.Add(db);
        if (DataAssets.LoadJson("puzzles")["PixelsPerUnit"]?.GetValue<double>() is { } ppu && ppu > 0)
        {
            artworks.PixelsPerUnit = (float)ppu;
        }
        WireArtworks(world, artworks, options.PreviewSource);
        new PlayerArtworks(PlayerCatalogueOf(world), artworks, options.Import, options.FileChooser).Install();
        UIMain.StartArtwork = options.StartArtwork;
        ApplySeams(world, options);

        UIBuilder.CreateEventSystem(world);
        var audio = AudioDatabase.Instance;
        var game = PlayfieldBuilder.Build(world, audio.GetBinding("OnAppearSound"), audio.GetBinding("OnDisappearSound"), audio.GetBinding(DraggablePuzzlePiece.MissBinding));
        game.artworks = artworks;
        // A picture drawn again for a larger window: what shows its old sprites takes the new ones.
        artworks.PictureSharpened += (_, replaced) => PictureTemplate.ReplaceSprites(world, replaced);

        var windowsCanvas = UIKit.CreateWindowCanvas(world);
        // UI hits go through the raycaster that can restrict them to allowed objects.
        windowsCanvas.SceneObject.AddComponent<RegulatedGraphitRaycaster>();
        var shared = new SceneObject("DefaultInstances");
        shared.AddComponent<DefaultInstances>().mainCanvas = windowsCanvas.SceneObject;
        shared.AddComponent<UIArtSize>();
        world.Add(shared);
        var shadow = UIKit.CreateShadow(windowsCanvas.SceneObject);
        var menus = MenuWindows.Build(windowsCanvas.SceneObject, audio.GetBinding("ButtonClick"));
        var gameScreen = GameScreenBuilder.Build(windowsCanvas.SceneObject, audio.GetBinding("OnGameFinishedSound"));
        menus.PlaceAboveMain(gameScreen);
        foreach (var file in options.OpenFiles)
        {
            menus.Main.OpenPictureFile(file);
        }
        var windows = new List<UserInterface>(menus.All) { gameScreen };
        var hints = HintOverlays.Build(world);
        HintOverlays.AddSharedPicture(hints, audio.GetBinding("ButtonClick"));
        FocusRingBuilder.Build(world);

        var themed = UIKit.CollectThemedGraphics(windowsCanvas.SceneObject, world.FindObject("GameBackdrop")!);
        var controllers = ControllerSet.Create(new ControllerSet.Parts(
            Game: game,
            Windows: UIKit.CreateUIController(shadow, windows),
            Themes: UIKit.CreateThemeController(themed),
            Hints: hints));
        foreach (var sound in controllers.OfType<SoundController>())
        {
            // A first start would draw the previews, or the current picture, and synthesize the
            // music side by side, at a peak of both.
            sound.TracksAfter = artworks.FirstPicturesDone;
        }
        var registry = BuildControllers(world, controllers);
        // The game flow's object is active only while a game is open.
        game.SceneObject.SetActive(false);
        return new GameSceneParts(windowsCanvas, menus, gameScreen, registry);
    }

    /// <summary>The player's own artworks in a data folder; null without one.</summary>
    public static PlayerCatalogue? PlayerCatalogueOf(World world) =>
        world.Platform.DataPath is { } dataPath ? new PlayerCatalogue(dataPath) : null;

    private static ArtworkLibrary InlineLibrary(World world)
    {
        var library = new ArtworkLibrary(new ArtworkFolders(new ArtworkFolder(ArtworkFolder.ContentFolder), PlayerCatalogueOf(world)), CacheFolderOf(world), ArtworkWorkers.Inline);
        library.Start();
        return library;
    }

    private static void ApplySeams(World world, GameSceneOptions options)
    {
        if (options.ScreenSize is { } screen)
        {
            world.Input.ScreenSize = screen;
        }
        var services = world.Platform.Services();
        if (options.Analytics != null)
        {
            services.Analytics = options.Analytics;
        }
        if (options.Review != null)
        {
            services.Review = options.Review;
        }
    }

    /// <summary>Points the catalogue at the library, and drains its finished work each frame.</summary>
    private static void WireArtworks(World world, ArtworkLibrary artworks, Func<PuzzleInfo, Sprite?>? previews)
    {
        PuzzleDatabase.Instance.Artworks = new CatalogueArtworks(artworks, previews);
        UIMain.CurrentChosen = puzzle =>
        {
            if (puzzle.Info?.Psb is { } file)
            {
                artworks.PrepareAhead(file);
            }
        };
        artworks.GalleryChanged -= UIMain.ArtworksChanged;
        artworks.GalleryChanged += UIMain.ArtworksChanged;
        // Whatever the workers finished while the window opened is there for the first frame.
        artworks.Drain();
        var pump = new SceneObject("Artworks");
        pump.AddComponent<ArtworkLibraryPump>().library = artworks;
        world.Add(pump);
    }

    /// <summary>The registry object: assembled inactive so its start-up runs once, with everything in place.</summary>
    public static Controllers BuildControllers(World world, IReadOnlyList<Controller> controllers)
    {
        var root = new SceneObject("Controllers");
        root.SetActive(false);
        var serializer = root.AddComponent<Serializer>();
        foreach (var controller in controllers)
        {
            var child = root.CreateChild(controller.GetType().Name);
            child.AddComponent(controller);
        }
        var registry = root.AddComponent<Controllers>();
        registry.serializer = serializer;
        registry.ControllersArray = controllers.ToArray();
        world.Add(root);
        root.SetActive(true);
        return registry;
    }
}
