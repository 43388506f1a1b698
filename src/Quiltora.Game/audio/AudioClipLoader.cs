using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Audio;

/// <summary>
/// Turns the clip recipes of the audio records into engine clips: on a worker thread in the game
/// (the music takes a good part of a second to synthesize), read from the WAV cache when it can
/// be. The records receive their clips on the main thread, in <see cref="Apply"/>.
/// </summary>
public sealed class AudioClipLoader : IDisposable
{
    // Rendering is deterministic: a recipe rendered once in this process is not rendered again.
    private static readonly ConcurrentDictionary<string, AudioClip> rendered = new(StringComparer.Ordinal);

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

    public static AudioClipLoader Start(AudioDatabase db, string? cacheFolder, bool background)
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
            loader.Completion = Task.Run(() => loader.RenderAll(jobs, cache));
        }
        else
        {
            loader.RenderAll(jobs, cache);
        }
        return loader;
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

    // Records without a clip, each recipe once; the music last, so the effects are ready first.
    private List<(string Name, string Recipe)> Jobs(AudioDatabase db)
    {
        var music = db.GetById(db.GetBinding(AudioDatabase.MusicBinding))?.ClipName;
        var jobs = new List<(string Name, string Recipe)>();
        foreach (var item in db.Items)
        {
            if (item is not AudioItem { Clip: null } audio || audio.ClipName.Length == 0 || jobs.Exists(j => j.Name == audio.ClipName))
            {
                continue;
            }
            if (db.Clips?[audio.ClipName] is JsonObject recipe)
            {
                jobs.Add((audio.ClipName, recipe.ToJsonString()));
            }
            else
            {
                ready.Enqueue(new RenderedClip(audio.ClipName, null, 0, false, $"The sound '{audio.name}' names the clip '{audio.ClipName}', which has no recipe."));
            }
        }
        return [.. jobs.OrderBy(j => j.Name == music ? 1 : 0)];
    }

    private void RenderAll(List<(string Name, string Recipe)> jobs, ClipCache? cache)
    {
        foreach (var (name, recipe) in jobs)
        {
            if (cancel.IsCancellationRequested)
            {
                return;
            }
            ready.Enqueue(Render(name, recipe, cache));
        }
    }

    private static RenderedClip Render(string name, string recipeJson, ClipCache? cache)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var recipe = RecipeParser.Parse(name, (JsonObject)JsonNode.Parse(recipeJson)!);
            var key = ClipCache.Key(recipeJson);
            if (rendered.TryGetValue(key, out var known))
            {
                return new RenderedClip(name, known, watch.Elapsed.TotalMilliseconds, true, null);
            }
            var frames = Math.Max(1, (int)Math.Round(recipe.Length * Synthesizer.SampleRate));
            if (cache?.TryRead(name, key, frames) is { } cached)
            {
                rendered.TryAdd(key, cached);
                return new RenderedClip(name, cached, watch.Elapsed.TotalMilliseconds, true, null);
            }
            var synth = Synthesizer.Render(recipe);
            var clip = new AudioClip(name, synth.ToFloats(), synth.SampleRate);
            rendered.TryAdd(key, clip);
            var problem = cache?.Write(name, key, synth);
            return new RenderedClip(name, clip, watch.Elapsed.TotalMilliseconds, false, problem);
        }
        catch (Exception e)
        {
            // Off the main thread nobody would see it: the main thread logs it.
            return new RenderedClip(name, null, watch.Elapsed.TotalMilliseconds, false, $"The sound '{name}' could not be synthesized: {e.Message}");
        }
    }
}
