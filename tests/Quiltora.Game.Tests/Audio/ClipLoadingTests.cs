/*
 * Follows clips from recipe to playable sound, through the running game and through ClipCache
 * alone. The scene tests load the authored database, set the controller's switches, call Start,
 * await ClipsRendered and then step frames before looking at the items' clips. The cache tests
 * write small hand-made clips into temporary folders and check what is read back, refused or
 * removed.
 */
using Quiltora.Game.Tests.Support;
using Quiltora.Game.Audio;
using Quiltora.Game.Audio.Synthesis;
using Quiltora.Game.Database;

namespace Quiltora.Game.Tests.Audio;

public sealed class ClipLoadingTests
{
    private static AudioDatabase Authored() => (AudioDatabase)DBManager.LoadAsset(typeof(AudioDatabase), "audio");

    [Fact]
    public async Task The_authored_sounds_arrive_from_the_worker_and_the_music_starts_when_its_clip_does()
    {
        using var scene = new SoundScene(db: Authored());
        // Both switches are set before Start, and the test then has to await ClipsRendered because
        // the clips are made on a worker.
        scene.Controller.synthesizeInBackground = true;
        scene.Controller.cacheClips = true;
        scene.Start();
        // The time limit turns a worker that hangs into a failed test instead of a run that
        // doesn't end.
        await scene.Controller.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        // Past the music's fade-in.
        scene.Test.Step(40);
        Assert.All(scene.Db.Items.Cast<AudioItem>(), item => Assert.Equal(item.ClipName, item.Clip?.Name));
        var music = scene.Db.GetById(scene.Db.GetBinding(AudioDatabase.MusicBinding))!;
        // The source must hold the very clip object of the item bound as music, not an equal copy.
        Assert.Same(music.Clip, scene.Music.Clip);
        // Every track is streamed, none is held as a whole buffer of floats.
        foreach (var track in scene.Db.Items.Cast<AudioItem>().Where(i => i.ClipName.StartsWith("music_", StringComparison.Ordinal)))
        {
            Assert.True(track.Clip!.IsStreamed, track.ClipName);
            Assert.Empty(track.Clip.Samples);
        }
        Assert.True(scene.Music.IsPlaying);
        Assert.Equal(music.defaultVolume, scene.Music.Volume);
        // The lower-case name is the record's short name and Name its readable text; the playing
        // source's object takes the short one.
        var snap = scene.Db.Items.Cast<AudioItem>().Single(i => i.name == "Snap");
        Assert.Equal("Piece snapped into its place", snap.Name);
        scene.Controller.PlaySingle(snap.id);
        Assert.Equal("Snap", Assert.Single(scene.Controller.inGameItems).SceneObject.Name);
    }

    [Fact]
    public async Task The_music_waits_for_what_it_is_told_to_while_the_effects_come_at_once()
    {
        using var scene = new SoundScene(db: Authored());
        scene.Controller.synthesizeInBackground = true;
        scene.Controller.cacheClips = true;
        var previewsDrawn = new TaskCompletionSource();
        // The tracks wait for this task, which stays unfinished until SetResult below. The race
        // against a three-second delay must therefore be won by the delay, since ClipsRendered
        // can't complete while the tracks are held back.
        scene.Controller.TracksAfter = previewsDrawn.Task;
        scene.Start();
        var items = scene.Db.Items.Cast<AudioItem>().ToList();
        var effects = items.Where(i => !i.ClipName.StartsWith("music_", StringComparison.Ordinal)).ToList();
        // Longer than every clip takes to render: only the wait keeps the tracks back.
        Assert.NotSame(scene.Controller.ClipsRendered, await Task.WhenAny(scene.Controller.ClipsRendered, Task.Delay(TimeSpan.FromSeconds(3))));
        // One frame is stepped before the items are checked, so the effects must have their clips
        // although ClipsRendered is still pending.
        scene.Test.Step(1);
        Assert.All(effects, item => Assert.NotNull(item.Clip));
        Assert.All(items.Except(effects), track => Assert.Null(track.Clip));

        // Releasing the wait lets the tracks follow; from here ClipsRendered is expected to
        // complete within the minute.
        previewsDrawn.SetResult();
        await scene.Controller.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        scene.Test.Step(2);
        Assert.All(items, item => Assert.Equal(item.ClipName, item.Clip?.Name));
    }

    [Fact]
    public async Task A_track_heard_first_from_memory_is_streamed_from_its_file_once_there_is_a_cache()
    {
        // A game without a cache (as most tests run) renders the track into memory; a later one
        // with a cache must not be handed that whole buffer instead of a stream.
        using (new SoundScene(db: GalleryMusicOnly()).Start())
        {
        }
        // The scene above was started and disposed first, so the track has already been rendered
        // in this process when this one asks for it with the cache on.
        using var scene = new SoundScene(db: GalleryMusicOnly());
        scene.Controller.synthesizeInBackground = true;
        scene.Controller.cacheClips = true;
        scene.Start();
        await scene.Controller.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        scene.Test.Step(2);
        var track = Assert.Single(scene.Db.Items.Cast<AudioItem>());
        Assert.True(track.Clip!.IsStreamed);
        // An empty sample buffer shows that the clip really is a stream and not the one left in
        // memory.
        Assert.Empty(track.Clip.Samples);
    }

    private static AudioDatabase GalleryMusicOnly()
    {
        // Keeps just the item the music binding points to, so the binding still resolves and the
        // test need not wait for the other clips.
        var db = Authored();
        var music = db.GetBinding(AudioDatabase.MusicBinding);
        db.Items.RemoveAll(i => i.id != music);
        return db;
    }

    [Fact]
    public void A_sound_whose_recipe_is_missing_stays_silent_and_is_reported()
    {
        var db = Authored();
        var pickUp = db.Items.Cast<AudioItem>().First();
        // The name is changed before the scene is built and started, so loading meets the unknown
        // recipe.
        pickUp.ClipName = "no_such_recipe";
        using var scene = new SoundScene(db: db).Start();
        scene.Controller.PlaySingle(pickUp.id);
        // The failure stays with this one item: its clip remains null, the request to play it
        // takes no source, and the log names the recipe.
        Assert.Null(pickUp.Clip);
        Assert.Empty(scene.Controller.inGameItems);
        Assert.Contains(scene.Test.Log, line => line.Contains("no_such_recipe", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cache_returns_a_whole_clip_renders_a_broken_one_again_and_drops_old_ones()
    {
        var folder = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        try
        {
            var cache = new ClipCache(folder);
            var clip = new SynthClip("tick", [0, 1000, -1000, 0], Synthesizer.SampleRate, loop: false);
            // The key comes from the recipe text, so a changed recipe gives another key and an old
            // file is not taken for the new clip.
            var oldKey = ClipCache.Key("{\"old\":1}");
            var key = ClipCache.Key("{\"new\":1}");
            Assert.NotEqual(oldKey, key);
            // Write reports through its result: null means the clip was stored, anything else is
            // the problem met.
            Assert.Null(cache.Write("tick", oldKey, clip));
            Assert.Null(cache.Write("tick", key, clip));
            // Storing a clip under a new key removes the file kept for the same name under the old
            // one.
            Assert.False(File.Exists(cache.PathOf("tick", oldKey)));
            var read = cache.TryRead("tick", key, minimumFrames: 4);
            Assert.Equal(clip.ToFloats(), read!.Samples, new FloatTolerance(1e-4f));
            // The stored clip has four frames, so a minimum of 4 accepts it and 5 refuses it as
            // incomplete.
            Assert.Null(cache.TryRead("tick", key, minimumFrames: 5));
            // A track plays from the file itself.
            var streamed = cache.TryStream("tick", key, minimumFrames: 4)!;
            Assert.True(streamed.IsStreamed);
            // The source is closed at the end of this block, before the file it plays from is
            // overwritten and its folder deleted.
            using (var source = streamed.OpenSource())
            {
                var samples = new float[4];
                Assert.Equal(4, source.Read(0, samples));
                Assert.Equal(clip.ToFloats(), samples, new FloatTolerance(1e-4f));
            }
            Assert.Null(cache.TryStream("tick", key, minimumFrames: 5));
            // Three bytes can't hold the clip; the read must answer null, as for a missing entry,
            // and not throw.
            File.WriteAllBytes(cache.PathOf("tick", key), [1, 2, 3]);
            Assert.Null(cache.TryRead("tick", key, minimumFrames: 4));
        }
        finally
        {
            ScratchFolder.Delete(folder);
        }
    }

    [Fact]
    public void A_clip_finished_after_its_data_folder_went_is_not_cached_and_the_folder_is_not_made_again()
    {
        // A worker may finish a clip after the game quit and its data folder was removed (a test's
        // scratch folder, a player's reset): writing it would bring the folder back, holding only sounds.
        var data = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        // The cache folder lies inside the data folder, so creating it blindly would bring back
        // the deleted parent as well.
        var cache = new ClipCache(Path.Combine(data, ClipCache.FolderName));
        Directory.Delete(data, recursive: true);

        var problem = cache.Write("tick", ClipCache.Key("{}"), new SynthClip("tick", [0, 1, 0], Synthesizer.SampleRate, loop: false));

        // The lost folder is reported as a returned problem, not as an exception, so a late worker
        // can carry on.
        Assert.NotNull(problem);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Compares samples within a fixed distance, because a clip stored and read back need not give
    /// bit-identical floats.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
