using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Audio;

/// <summary>
/// Turns the clip recipes of the audio records into engine clips: on worker threads in the game,
/// read from the WAV cache when it can be. The effects come first, then the music tracks one after
/// another on a second worker, the gallery's first; each track is cached the moment it is done and played
/// straight from its file, so a long track is never held in memory. The records receive their
/// clips on the main thread, in <see cref="Apply"/>.
/// </summary>
public sealed class AudioClipLoader : IDisposable
{
    // Rendering is deterministic: a recipe rendered once in this process is not rendered again.
    private static readonly ConcurrentDictionary<string, AudioClip> rendered = new(StringComparer.Ordinal);

    // A track's samples once it went to a file: kept only while nothing else wants the memory, for
    // a second game in the same process (tests) to cache it anew without rendering it again.
    private static readonly ConcurrentDictionary<string, WeakReference<SynthClip>> renderedTracks = new(StringComparer.Ordinal);

    /// <summary>The longest the music's synthesis waits for its <c>tracksAfter</c>.</summary>
    public static readonly TimeSpan TracksWaitAtMost = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<RenderedClip> ready = new();
    private readonly CancellationTokenSource cancel = new();

    private AudioClipLoader()
    {
        Completion = Task.CompletedTask;
    }

    /// <summary>Done when every clip has been rendered, read, or given up.</summary>
    public Task Completion { get; private set; }

    /// <summary>Every clip has reached its records.</summary>
    public bool IsFinished { get; private set; }

    /// <param name="tracksAfter">In the background the music waits for this (the artwork library's first pictures), and a track to synthesize for a quiet frame after it: a first start would otherwise synthesize its tracks, 45 MB each, while it draws the previews and the current picture, or on their garbage.</param>
    public static AudioClipLoader Start(AudioDatabase db, string? cacheFolder, bool background, Task? tracksAfter = null)
    {
        var loader = new AudioClipLoader();
        var jobs = loader.Jobs(db);
        var cache = cacheFolder != null ? new ClipCache(cacheFolder) : null;
        if (jobs.Count == 0)
        {
            return loader;
        }
        if (background)
        {
            // The effects on one worker, the tracks one after another on a second, the gallery's first:
            // a track's synthesis holds about 45 MB while it runs, so four side by side would hold 180.
            var effects = jobs.Where(j => !j.Track).ToList();
            var tracks = jobs.Where(j => j.Track).ToList();
            var music = WaitForTracks(tracksAfter, tracks, cache).ContinueWith(_ => loader.RenderAll(tracks, cache), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            loader.Completion = Task.WhenAll(Task.Run(() => loader.RenderAll(effects, cache)), music);
        }
        else
        {
            loader.RenderAll(jobs, cache);
        }
        return loader;
    }

    // Off the main thread, and never kept silent for long by what it waits for.
    private static async Task WaitForTracks(Task? tracksAfter, List<Job> tracks, ClipCache? cache)
    {
        if (tracksAfter == null)
        {
            return;
        }
        var atMost = Task.Delay(TracksWaitAtMost);
        if (await Task.WhenAny(tracksAfter, atMost).ConfigureAwait(false) == atMost)
        {
            return;
        }
        // A track to synthesize then also waits for a quiet frame: its tens of MB come on a heap the
        // start-up's garbage has been handed back from. Tracks in the cache only stream.
        if (tracks.Exists(j => cache?.Holds(j.Name, ClipCache.Key(j.Recipe)) != true))
        {
            await Task.WhenAny(MemoryReturn.NextQuiet(), atMost).ConfigureAwait(false);
        }
    }

    /// <summary>Main thread: gives each record whose recipe is ready its clip.</summary>
    public void Apply(AudioDatabase db)
    {
        var done = Completion.IsCompleted;
        while (ready.TryDequeue(out var result))
        {
            if (result.Clip == null)
            {
                PlatformLog.Warning(result.Problem ?? $"The sound '{result.Name}' could not be made.");
                continue;
            }
            if (result.Problem != null)
            {
                PlatformLog.Warning(result.Problem);
            }
            PlatformLog.Info($"Sound '{result.Name}' {(result.FromCache ? "read from the cache" : "synthesized")} in {result.Milliseconds:F0} ms.");
            foreach (var item in db.Items)
            {
                if (item is AudioItem { Clip: null } audio && audio.ClipName == result.Name)
                {
                    audio.Clip = result.Clip;
                }
            }
        }
        IsFinished = done;
    }

    public void Dispose() => cancel.Cancel();

    // Records without a clip, each recipe once: the effects, then the music, the gallery's track first.
    private List<Job> Jobs(AudioDatabase db)
    {
        var gallery = db.GetById(db.GetBinding(AudioDatabase.MusicBinding)) is AudioItem g ? g.ClipName : null;
        var jobs = new List<Job>();
        foreach (var item in db.Items)
        {
            if (item is not AudioItem { Clip: null } audio || audio.ClipName.Length == 0 || jobs.Exists(j => j.Name == audio.ClipName))
            {
                continue;
            }
            if (db.Clips?[audio.ClipName] is JsonObject recipe)
            {
                var track = recipe["kind"]?.ToString() == "music" || recipe["loop"]?.ToString() == "true";
                jobs.Add(new Job(audio.ClipName, recipe.ToJsonString(), track));
            }
            else
            {
                ready.Enqueue(new RenderedClip(audio.ClipName, null, 0, false, $"The sound '{audio.name}' names the clip '{audio.ClipName}', which has no recipe."));
            }
        }
        return [.. jobs.OrderBy(j => !j.Track ? 0 : j.Name == gallery ? 1 : 2)];
    }

    private static AudioClip Streamed(SynthClip synth) =>
        AudioClip.Streamed(synth.Name, () => new SynthClipSource(synth), synth.SampleRate, 1, synth.Samples.Length);

    /// <summary>A rendered clip's 16-bit samples as a stream's source.</summary>
    private sealed class SynthClipSource(SynthClip clip) : IAudioSampleSource
    {
        public int SampleRate => clip.SampleRate;

        public int Channels => 1;

        public long FrameCount => clip.Samples.Length;

        public int Read(long frame, Span<float> destination)
        {
            var n = (int)Math.Clamp(FrameCount - frame, 0, destination.Length);
            for (var i = 0; i < n; i++)
            {
                destination[i] = clip.Samples[frame + i] / 32767f;
            }
            return n;
        }

        public void Dispose() { }
    }

    private sealed record Job(string Name, string Recipe, bool Track);

    private void RenderAll(List<Job> jobs, ClipCache? cache)
    {
        // Each recipe read once; one after another on this thread, every render mixes in the same
        // buffers, made for the longest.
        var recipes = jobs.Select(Read).ToList();
        var buffers = new SynthBuffers(recipes.Select(r => r.Recipe is { } recipe ? Synthesizer.MixFrames(recipe) : 0).DefaultIfEmpty().Max());
        for (var i = 0; i < jobs.Count; i++)
        {
            if (cancel.IsCancellationRequested)
            {
                return;
            }
            var (job, (recipe, fault)) = (jobs[i], recipes[i]);
            ready.Enqueue(recipe != null
                ? Render(job.Name, job.Recipe, recipe, job.Track, cache, buffers)
                : new RenderedClip(job.Name, null, 0, false, CouldNotBeMade(job.Name, fault!)));
        }
    }

    private static (ClipRecipe? Recipe, Exception? Fault) Read(Job job)
    {
        try
        {
            return (RecipeParser.Parse(job.Name, (JsonObject)JsonNode.Parse(job.Recipe)!), null);
        }
        catch (Exception e)
        {
            return (null, e);
        }
    }

    private static string CouldNotBeMade(string name, Exception e) => $"The sound '{name}' could not be synthesized: {e.Message}";

    private static RenderedClip Render(string name, string recipeJson, ClipRecipe recipe, bool track, ClipCache? cache, SynthBuffers buffers)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var key = ClipCache.Key(recipeJson);
            // A track streams from the cache whenever there is one: a whole buffer rendered by a
            // game without a cache is not handed out in its place, nor a stream whose file is gone.
            var streams = track && cache != null;
            if (rendered.TryGetValue(key, out var known) && (known.IsStreamed ? cache?.Holds(name, key) == true : !streams))
            {
                return new RenderedClip(name, known, watch.Elapsed.TotalMilliseconds, true, null);
            }
            var minimum = Synthesizer.AuthoredFrames(recipe);
            if (cache != null && track && cache.TryStream(name, key, minimum) is { } streamed)
            {
                rendered[key] = streamed;
                return new RenderedClip(name, streamed, watch.Elapsed.TotalMilliseconds, true, null);
            }
            if (!track && cache?.TryRead(name, key, minimum) is { } cached)
            {
                rendered.TryAdd(key, cached);
                return new RenderedClip(name, cached, watch.Elapsed.TotalMilliseconds, true, null);
            }
            if (track && renderedTracks.TryGetValue(key, out var weak) && weak.TryGetTarget(out var kept))
            {
                // Rendered by an earlier game in this process: its samples are still about.
                return new RenderedClip(name, Streamed(kept), watch.Elapsed.TotalMilliseconds, true, null);
            }
            var synth = Synthesizer.Render(recipe, buffers);
            var problem = cache?.Write(name, key, synth);
            AudioClip clip;
            if (track && cache != null && problem == null && cache.TryStream(name, key, minimum) is { } fresh)
            {
                renderedTracks[key] = new WeakReference<SynthClip>(synth);
                clip = fresh;
            }
            else
            {
                clip = new AudioClip(name, synth.ToFloats(), synth.SampleRate);
            }
            rendered[key] = clip;
            return new RenderedClip(name, clip, watch.Elapsed.TotalMilliseconds, false, problem);
        }
        catch (Exception e)
        {
            // Off the main thread nobody would see it: the main thread logs it.
            return new RenderedClip(name, null, watch.Elapsed.TotalMilliseconds, false, CouldNotBeMade(name, e));
        }
    }
}
