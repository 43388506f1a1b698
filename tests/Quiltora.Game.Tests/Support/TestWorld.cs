using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Core;

namespace Quiltora.Game.Tests.Support;

/// <summary>A world stepped by hand with a fixed frame time, on an in-memory store.</summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly List<string> log = new();

    public TestWorld(IKeyValueStore? store = null)
    {
        GameScene.ResetStatics();
        World = new World();
        World.Platform.Store = store ?? new MemoryKeyValueStore();
        World.Platform.DataPath = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        World.MakeCurrent();
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
    }

    public World World { get; }

    public IKeyValueStore Store => World.Platform.Store;

    public IReadOnlyList<string> Log => log;

    public Controllers BuildControllers(params Controller[] controllers) => GameScene.BuildControllers(World, controllers);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    private void OnLog(LogLevel level, string message) => log.Add(message);

    public void Dispose()
    {
        PlatformLog.Written -= OnLog;
        World.ClearCurrent();
        GameScene.ResetStatics();
        try
        {
            // Only ever our own temporary folder: a test that pointed the data path elsewhere must not wipe it.
            var path = Path.GetFullPath(World.Platform.DataPath);
            if (path.StartsWith(Path.GetFullPath(Path.GetTempPath()), StringComparison.Ordinal) && Path.GetFileName(path).StartsWith("quiltora-test-", StringComparison.Ordinal))
            {
                ScratchFolder.Delete(path);
            }
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
