using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring;

namespace Quiltora.Game.Tests.Support;

/// <summary>
/// The whole game, headless: the real scene and content, a real store in a temporary data
/// folder, frames stepped with a fixed frame time through the host (step, store, draw).
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly List<string> log = new();

    private readonly bool deleteOnDispose;

    /// <param name="artworks">Makes the scene's artwork library for the data folder; by default the content's, inline.</param>
    /// <param name="window">The window's size in pixels; by default the phone-shaped 540 × 960.</param>
    /// <param name="scene">More of the scene's seams (the import, the file chooser, the artwork to start on).</param>
    public GameHarness(string? dataDir = null, bool deleteOnDispose = true, Func<string, ArtworkLibrary>? artworks = null, (int Width, int Height)? window = null, GameSceneOptions? scene = null)
    {
        var (width, height) = window ?? (540, 960);
        this.deleteOnDispose = deleteOnDispose;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
        var options = new HostOptions { DataDir = DataDir, Headless = true, FixedDeltaTime = FrameTime, WindowWidth = width, WindowHeight = height };
        Store = new FileKeyValueStore(DataDir);
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, options, Store);
        Host.SetRenderer(new SceneRenderer());
        GameScene.Load(Host.World, (scene ?? new GameSceneOptions()) with { Artworks = artworks?.Invoke(DataDir) ?? scene?.Artworks });
        Driver = new HeadlessDriver(Host, FrameTime);
    }

    public string DataDir { get; }

    public FileKeyValueStore Store { get; }

    public GameHost Host { get; }

    public HeadlessDriver Driver { get; }

    public HeadlessBackend Backend { get; }

    /// <summary>The player drags the window's edge: the next frames see the new size.</summary>
    public void Resize(int width, int height)
    {
        Backend.Graphics.Width = width;
        Backend.Graphics.Height = height;
        World.Input.ScreenSize = new System.Numerics.Vector2(width, height);
    }

    public World World => Host.World;

    public IReadOnlyList<string> Log => log;

    private void OnLog(LogLevel level, string message) => log.Add(message);

    /// <summary>The save document as the store holds it now.</summary>
    public System.Text.Json.Nodes.JsonObject SaveDocument() =>
        System.Text.Json.Nodes.JsonNode.Parse(Store.GetString(Quiltora.Game.Core.Serializer.StoreKey))!.AsObject();

    public void Dispose()
    {
        PlatformLog.Written -= OnLog;
        Host.Shutdown();
        Host.Dispose();
        GameScene.ResetStatics();
        var path = Path.GetFullPath(DataDir);
        if (deleteOnDispose && path.StartsWith(Path.GetFullPath(Path.GetTempPath()), StringComparison.Ordinal))
        {
            ScratchFolder.Delete(path);
        }
    }
}
