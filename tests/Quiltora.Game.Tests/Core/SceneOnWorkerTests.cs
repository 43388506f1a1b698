/*
 * Runs a headless host whose scene is built on a worker task while its frames go on, and records
 * which thread makes each call to the sound device. The BeforeStep hook starts the build, holds
 * the world until it is done and then releases it to the remaining frames. The audio device and
 * the scene's statics are global, so they are put back after the test.
 */
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Core;

/// <summary>
/// The window builds the game's scene on a worker while its own thread keeps the window alive.
/// The build must leave everything that thread owns alone: the sound device's voices (which the
/// frames feed) and the graphics (which only a frame draws into).
/// </summary>
public sealed class SceneOnWorkerTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
    /// <summary>
    /// Read when the test object is made, before the test swaps the device, so Dispose can restore
    /// it.
    /// </summary>
    private readonly IAudioDevice previousDevice = AudioSystem.Device;

    public void Dispose()
    {
        AudioSystem.Device = previousDevice;
        GameScene.ResetStatics();
        ScratchFolder.Delete(dataDir);
    }

    /// <summary>Notes the thread of every call, and what was asked.</summary>
    private sealed class ThreadNotingDevice : IAudioDevice
    {
        private readonly HeadlessAudioDevice inner = new();

        public List<(int Thread, string Call)> Calls { get; } = new();

        public bool IsAudible => inner.IsAudible;

        public float MasterVolume
        {
            get => inner.MasterVolume;
            set
            {
                Note("volume");
                inner.MasterVolume = value;
            }
        }

        private void Note(string call)
        {
            // The worker and the frame thread could call at the same moment, and List does not
            // allow concurrent adds.
            lock (Calls)
            {
                Calls.Add((Environment.CurrentManagedThreadId, call));
            }
        }

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Note("play");
            return inner.Play(clip, volume, loop);
        }

        public int PlayStream(MusicStream stream)
        {
            Note("stream");
            return inner.PlayStream(stream);
        }

        public void Stop(int voice)
        {
            Note("stop");
            inner.Stop(voice);
        }

        public void Pause(int voice)
        {
            Note("pause");
            inner.Pause(voice);
        }

        public void Resume(int voice)
        {
            Note("resume");
            inner.Resume(voice);
        }

        public void SetVolume(int voice, float volume)
        {
            Note("volume");
            inner.SetVolume(voice, volume);
        }

        /// <summary>
        /// Only noted, not passed on; the test needs just the proof that frames reach the device.
        /// </summary>
        public void Update() => Note("update");

        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void A_scene_built_on_a_worker_leaves_sound_and_drawing_to_the_frames_and_opens_the_gallery()
    {
        var device = new ThreadNotingDevice();
        AudioSystem.Device = device;
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        var backend = new HeadlessBackend(540, 960);
        var options = new HostOptions { DataDir = dataDir, Headless = true, FixedDeltaTime = GameHarness.FrameTime, Frames = 120 };
        using var host = new GameHost(backend, options, new FileKeyValueStore(dataDir));
        host.SetRenderer(new SceneRenderer());
        var frameThread = Environment.CurrentManagedThreadId;
        Task? building = null;
        // Stays -1 if the build never finishes, which then fails the comparison with 0 at the end.
        var texturesWhenBuilt = -1;
        // Called by the host as it steps: the first call starts the build, later ones return while
        // it runs, and the first call after completion releases the world. After that neither
        // branch applies.
        host.BeforeStep = world =>
        {
            if (building == null)
            {
                // Set before the task starts, so the host already holds the world when the worker
                // begins to change it.
                host.WorldHeld = true;
                building = Task.Run(() => GameScene.Load(world));
            }
            if (!building.IsCompleted)
            {
                return;
            }
            if (host.WorldHeld)
            {
                // A failure on the worker is kept in its task; reading it here brings it to the
                // test.
                Assert.Null(building.Exception);
                // Counted before the release, because the frames that follow draw and create
                // textures of their own.
                texturesWhenBuilt = backend.Graphics.LiveTextures;
                host.WorldHeld = false;
            }
        };

        host.Run();

        Assert.Equal(0, texturesWhenBuilt);
        // Assert.All passes on an empty list, so this first proves that calls were recorded.
        Assert.Contains(device.Calls, c => c.Call == "update");
        Assert.All(device.Calls, c => Assert.Equal(frameThread, c.Thread));
        // The clock must reach all 120 frames asked for, although the world was held during some
        // of them.
        Assert.Equal(120, host.World.Clock.FrameCount);
        Assert.True(UIMain.Instance is { } main && main.SceneObject.ActiveInHierarchy, "the gallery is open");
        // Together with the 0 above, this shows that the textures came only once frames could draw
        // the finished scene.
        Assert.True(backend.Graphics.LiveTextures > 0);
    }
}
