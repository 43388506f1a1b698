using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Services;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Gallery;

/// <summary>
/// The game's scene with the menus in place, on a test world: the real content, controllers and
/// start-up, windows built by the menu builders, driven by the pointer and the keys. Previews
/// are small stand-ins unless a test asks for the real artworks or brings its own library.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private static readonly Sprite StandIn = new(new Texture(8, 10, null, "stand-in"), new RectInt(0, 0, 8, 10), name: "stand-in");

    public MenuScene(string? saveDocument = null, Func<PuzzleInfo, Sprite?>? previews = null, Vector2? screen = null, ArtworkLibrary? library = null)
    {
        Test = new TestWorld();
        if (saveDocument != null)
        {
            Test.Store.SetString(Serializer.StoreKey, saveDocument);
        }
        var world = Test.World;
        world.Platform.DeviceLanguage = "English";
        Opened = new List<string>();
        world.Platform.LaunchUrl = Opened.Add;
        // Piece counts only: the previews are stand-ins unless a test gives its own.
        var artworks = library;
        if (artworks == null)
        {
            artworks = new ArtworkLibrary(new ArtworkFolder(ArtworkFolder.ContentFolder), GameScene.CacheFolderOf(world), ArtworkWorkers.Inline);
            artworks.Scan();
        }
        var parts = GameScene.Build(world, new GameSceneOptions
        {
            Artworks = artworks,
            PreviewSource = library != null ? null : previews ?? (_ => StandIn),
            Analytics = Analytics,
            Review = Review,
            ScreenSize = screen ?? new Vector2(540, 960),
        });
        Canvas = parts.WindowsCanvas;
        Menus = parts.Menus;
        Driver = new HeadlessDriver(world, TestWorld.FrameTime);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public Canvas Canvas { get; }

    public MenuWindows Menus { get; }

    public HeadlessDriver Driver { get; }

    public MemoryAnalyticsSink Analytics { get; } = new();

    public ScriptedReviewService Review { get; } = new();

    /// <summary>The names of the custom analytics events sent so far.</summary>
    public IEnumerable<string> Events => Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Custom).Select(e => e.Name);

    /// <summary>Links handed to the desktop's opener.</summary>
    public List<string> Opened { get; }

    public UIMain Main => Menus.Main;

    public IReadOnlyList<UIPuzzleInfo> Cards => Main.InGamePuzzles;

    /// <summary>The first descendant of a window with that name.</summary>
    public static SceneObject Find(Component root, string name) =>
        Descendants(root.SceneObject).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No '{name}' under {root.SceneObject.Name}.");

    public static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            yield return child;
            foreach (var grandchild in Descendants(child))
            {
                yield return grandchild;
            }
        }
    }

    public static Vector2 Centre(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>Clicks the middle of an object with the pointer, then lets the window clips settle.</summary>
    public void Click(SceneObject obj, int settle = 20)
    {
        Driver.Click(Centre(obj));
        Driver.Step(settle);
    }

    public void Click(Component component, int settle = 20) => Click(component.SceneObject, settle);

    public void PressEscape(int settle = 20)
    {
        Driver.PressKey(Key.Escape);
        Driver.Step(settle);
    }

    /// <summary>Frames enough for the open clips and the first layout.</summary>
    public MenuScene Settle(int frames = 20)
    {
        Driver.Step(frames);
        return this;
    }

    public void Dispose()
    {
        UIMain.ResetStatics();
        UIController.ResetStatics();
        Test.Dispose();
    }
}
