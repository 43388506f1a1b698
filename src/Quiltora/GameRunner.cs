using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Services;

namespace Quiltora;

/// <summary>Picks the backend, builds the scene and runs the frame loop.</summary>
public static class GameRunner
{
    public static int Run(HostOptions options, bool benchScene = false, bool benchStartup = false, bool benchDetail = false, int? startArtwork = null, IReadOnlyList<string>? files = null)
    {
        files ??= [];
        if (!options.Headless && !RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("quiltora: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run under a desktop session, xvfb-run, or with --headless");
            return 1;
        }
        if (!NativeHeap.KeepLargeBlocksApart())
        {
            PlatformLog.Info("The C heap keeps its own policy for large blocks (not glibc).");
        }
        PrepareDataDir(options.DataDir);
        var state = DataFolderLock.TryTake(options.DataDir, out var folderLock, out var problem);
        if (state == DataFolderLockState.HeldByAnother)
        {
            if (HandoverListener.TrySend(options.DataDir, files, out var unanswered))
            {
                Console.Error.WriteLine(files.Count > 0
                    ? $"quiltora: handed {string.Join(", ", files.Select(Path.GetFileName))} to the game already running on {options.DataDir}"
                    : $"quiltora: the game is already running on {options.DataDir}; it comes forward");
                return 0;
            }
            PlatformLog.Info($"The running game took no handover: {unanswered}.");
            return Refuse(options, $"Quiltora is already running on the data folder {options.DataDir} ({problem}). Close that game first, or start this one with another --data-dir.");
        }
        if (state == DataFolderLockState.Unavailable)
        {
            PlatformLog.Warning($"The data folder is not locked against a second game: {problem}.");
        }
        // Held until the process ends.
        using var held = folderLock;
        string? noHandover = null;
        using var handover = state == DataFolderLockState.Taken ? HandoverListener.Start(options.DataDir, out noHandover) : null;
        if (noHandover != null)
        {
            PlatformLog.Warning($"A second start cannot hand this game its files: {noHandover}.");
        }
        UIArt.CacheFolder = Path.Combine(options.DataDir, "cache", "ui");
        // UI art drawn for this window, not for the tallest one (the player's UI scale, read with
        // the settings, may ask for more: then it is drawn again).
        UIArt.ShowAt(options.WindowWidth, options.WindowHeight);
        // The library's first phase (read, scan and preview every artwork) runs on its workers
        // while the window opens; the gallery fills once every file is read and every stored
        // preview loaded. Previews to be drawn wait for the warm-up's UI art, which the window
        // cannot show the gallery without and which shares the SVG renderer's lock. A run scripted
        // by frame count (headless, --frames) does its start-up work inline instead, so that
        // frame N shows the same on every machine.
        var scripted = options.Headless || options.Frames != null;
        UIArt.RedrawOnWorker = !scripted;
        ShareTool.WritePreviewsInBackground = !scripted;
        var player = new PlayerCatalogue(options.DataDir);
        using var artworks = new ArtworkLibrary(
            new ArtworkFolders(new ArtworkFolder(ArtworkFolder.ContentFolder), player),
            Path.Combine(options.DataDir, "cache", "artworks"),
            scripted ? ArtworkWorkers.Inline : ArtworkWorkers.Bounded(ArtworkWorkers.DefaultCount));
        var warmup = scripted ? Task.CompletedTask : StartupWarmup.Start(new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight));
        artworks.Start(drawPreviewsAfter: warmup);
        var store = new FileKeyValueStore(options.DataDir);
        IBackend backend = options.Headless
            ? new HeadlessBackend(options.WindowWidth, options.WindowHeight)
            : new RaylibBackend(options.WindowWidth, options.WindowHeight, "Quiltora", options.WindowSizeGiven ? null : options.DataDir);
        // Drawn (or read from the cache) on a worker; the window takes it on the first frame after.
        var icon = backend is RaylibBackend ? Task.Run(() => WindowIcon.Render(WindowIcon.DefaultPath, UIArt.CacheFolder)) : null;
        using var host = new GameHost(backend, options, store);
        if (!options.Headless)
        {
            host.World.Platform.ReducedMotionPreference = DesktopMotion.ReadReducedMotion;
        }
        host.SetRenderer(new SceneRenderer());
        var exitCode = 0;
        var built = false;
        Task<bool>? building = null;
        GameSceneOptions Scene() => new() { Artworks = artworks, Import = new Quiltora.Import.PictureImporter(options.DataDir), StartArtwork = startArtwork, OpenFiles = files };
        BenchProbe? probe = null;
        Quiltora.Game.Autoplay.Autoplayer? autoplayer = null;
        host.BeforeStep = world =>
        {
            if (icon is { IsCompleted: true } drawn && backend is RaylibBackend window)
            {
                icon = null;
                if (drawn.IsCompletedSuccessfully)
                {
                    window.SetIcon(drawn.Result);
                }
                else
                {
                    PlatformLog.Warning($"The window icon could not be drawn: {drawn.Exception?.GetBaseException().Message}");
                }
            }
            if (!built)
            {
                if (!scripted && warmup.IsCompleted && building == null)
                {
                    // Built on a worker while this thread compiles the draw states, so neither
                    // waits for the other (on a cached start the scene takes 55–120 ms, the
                    // states about 40 ms).
                    building = StartBuilding(host, Scene(), benchScene);
                }
                // The frame never waits: until the warm-up is done and the scene built the window
                // shows its backdrop, and meets the draw states the scene's first frame would compile.
                if (!warmup.IsCompleted || building is { IsCompleted: false })
                {
                    (backend as RaylibBackend)?.WarmUpDrawing();
                    return;
                }
                var sceneBuilt = building != null ? BuiltOnWorker(host, building) : Build(host, Scene(), benchScene);
                built = true;
                if (!sceneBuilt)
                {
                    exitCode = 1;
                    world.Platform.Quit();
                    return;
                }
                probe = BenchProbe.Attach(host, benchStartup, benchDetail);
                if (options.Autoplay)
                {
                    autoplayer = new Quiltora.Game.Autoplay.Autoplayer();
                    if (backend is RaylibBackend played)
                    {
                        played.ReadPointer = false;
                    }
                }
            }
            // A second start's files come to the gallery like any other picture file.
            handover?.Deliver(file => UIMain.Instance?.OpenPictureFile(file), () => (backend as RaylibBackend)?.BringToFront());
            autoplayer?.Tick(world);
        };
        host.Run();
        if (options.Bench && exitCode == 0)
        {
            foreach (var line in host.Stats.Report().Concat(probe?.Report() ?? []))
            {
                Console.WriteLine(line);
            }
        }
        return exitCode;
    }

    /// <summary>The scene's build on a worker; the host's frames leave the world alone meanwhile.</summary>
    private static Task<bool> StartBuilding(GameHost host, GameSceneOptions scene, bool benchScene)
    {
        host.WorldHeld = true;
        return Task.Run(() => Build(host, scene, benchScene));
    }

    /// <summary>Hands the world back: whether the scene was built; a fault of its build is thrown here, on the frame's thread, as if built here.</summary>
    private static bool BuiltOnWorker(GameHost host, Task<bool> building)
    {
        host.WorldHeld = false;
        if (building.Exception is { } failed)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failed.GetBaseException()).Throw();
        }
        return building.Result;
    }

    private static bool Build(GameHost host, GameSceneOptions scene, bool benchScene)
    {
        try
        {
            if (benchScene)
            {
                BenchScene.Build(host.World);
            }
            else
            {
                GameScene.Load(host.World, scene);
            }
            return true;
        }
        catch (DataAssetException e)
        {
            Console.Error.WriteLine($"quiltora: cannot start: {e.Message}");
            return false;
        }
    }

    /// <summary>A game that can't start says why on stderr and, with a display, in a window; exit code 1.</summary>
    public static int Refuse(HostOptions options, string message)
    {
        Console.Error.WriteLine($"quiltora: {message}");
        if (!options.Headless && RaylibBackend.DisplayAvailable())
        {
            NoticeWindow.Show(options, "Quiltora can't start", message);
        }
        return 1;
    }

    private static void PrepareDataDir(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; the store says so again if it cannot write.
            PlatformLog.Error($"The data folder {dataDir} cannot be created: {e.Message}");
        }
    }
}
