using System.Numerics;

namespace Quiltora.Engine.Tests.Hosting;

/// <summary>
/// A world held by other work (its scene built on a worker) is left alone by the frame loop: the
/// window's events go to a blank world, which is what the frames show, and the world is neither
/// stepped nor drawn until it is handed back.
/// </summary>
public sealed class HeldWorldTests
{
    private sealed class RecordingWindow : IBackend
    {
        public List<string> Frames { get; } = new();

        public List<World> Shown { get; } = new();

        public int Waits { get; private set; }

        public bool Minimised { get; set; }

        private int polls;

        public bool CloseRequested => false;

        public bool HasAudio => false;

        public void PollInput(InputState input)
        {
            input.WindowMinimised = Minimised;
            input.MovePointer(new Vector2(++polls, 0));
        }

        public void Present(World world, IFrameRenderer renderer, string? screenshotPath)
        {
            Shown.Add(world);
            Frames.Add("draw");
        }

        public void SkipPresent() => Frames.Add("skip");

        public void WaitForNextFrame() => Waits++;

        public void Dispose() { }
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_scene_built_on_a_worker_is_stepped_and_drawn_only_once_it_is_handed_back()
    {
        var window = new RecordingWindow();
        using var host = new GameHost(window, new HostOptions { Frames = 3, FixedDeltaTime = 0.1f }, new MemoryKeyValueStore());
        Task? building = null;
        var release = new ManualResetEventSlim();
        Counter? counter = null;
        var calls = 0;
        var heldFrames = 0;
        host.BeforeStep = world =>
        {
            calls++;
            if (building == null)
            {
                host.WorldHeld = true;
                building = Task.Run(() =>
                {
                    // Waits until the loop has shown a few held frames, so they are seen.
                    release.Wait();
                    var obj = new SceneObject("Built");
                    counter = obj.AddComponent<Counter>();
                    world.Add(obj);
                });
            }
            if (host.WorldHeld && !building.IsCompleted)
            {
                heldFrames++;
                Assert.Equal(0, world.Clock.FrameCount);
                // The frame that started the build had read its events already; no later one reaches the world.
                Assert.Equal(new Vector2(1, 0), world.Input.PointerPosition);
                if (heldFrames == 3)
                {
                    release.Set();
                }
                return;
            }
            host.WorldHeld = false;
        };

        host.Run();

        Assert.True(heldFrames >= 3);
        // Every held frame showed the blank world, never paced; then three frames of the built one.
        Assert.All(window.Shown.Take(heldFrames), shown => Assert.NotSame(host.World, shown));
        Assert.All(window.Shown.Skip(heldFrames), shown => Assert.Same(host.World, shown));
        Assert.Equal(heldFrames + 3, window.Shown.Count);
        Assert.Equal(2, window.Waits);
        Assert.Equal(3, host.World.Clock.FrameCount);
        Assert.Equal(3, counter!.Updates);
        Assert.Equal(new Vector2(calls, 0), host.World.Input.PointerPosition);
        Assert.Equal(calls, window.Frames.Count);
    }

    [Fact]
    public void A_held_world_in_a_minimised_window_draws_nothing()
    {
        var window = new RecordingWindow { Minimised = true };
        using var host = new GameHost(window, new HostOptions { Frames = 1, FixedDeltaTime = 0.1f }, new MemoryKeyValueStore());
        var frames = 0;
        host.BeforeStep = _ => host.WorldHeld = ++frames <= 2;

        host.Run();

        Assert.Equal("skip skip skip", string.Join(' ', window.Frames));
        Assert.All(window.Shown, shown => Assert.Fail("a minimised window was drawn"));
        Assert.Equal(1, host.World.Clock.FrameCount);
    }
}
