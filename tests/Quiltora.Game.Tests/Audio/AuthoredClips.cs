using System.Collections.Concurrent;
using Quiltora.Game.Audio.Synthesis;
using Quiltora.Game.Tests.Content;

namespace Quiltora.Game.Tests.Audio;

/// <summary>
/// Every authored clip, rendered once for the whole test run, all at once on the thread pool: the
/// music takes a while, and rendering is deterministic, so every test may share the result.
/// </summary>
internal static class AuthoredClips
{
    private static readonly Lazy<(ClipLibrary Library, ConcurrentDictionary<string, SynthClip> Clips)> all = new(RenderAll);

    public static ClipLibrary Library => all.Value.Library;

    public static IEnumerable<string> Names => Library.Names;

    public static ClipRecipe Recipe(string name) => Library.Recipe(name);

    public static SynthClip Get(string name) => all.Value.Clips[name];

    /// <summary>The volume the game plays a clip at: its record's default volume.</summary>
    public static float Volume(string name) =>
        ContentFiles.Records("audio").First(r => r["Clip"]?.GetValue<string>() == name)["defaultVolume"]!.GetValue<float>();

    public static TheoryData<string> Where(Func<ClipRecipe, bool> which)
    {
        var data = new TheoryData<string>();
        foreach (var name in Names.Where(n => which(Recipe(n))))
        {
            data.Add(name);
        }
        return data;
    }

    private static (ClipLibrary, ConcurrentDictionary<string, SynthClip>) RenderAll()
    {
        var library = ClipLibrary.Load(ContentFiles.PathOf("audio"));
        var clips = new ConcurrentDictionary<string, SynthClip>(StringComparer.Ordinal);
        // The longest first, so the pool is not left waiting on one track at the end.
        Parallel.ForEach(library.Names.OrderByDescending(n => library.Recipe(n).Length), name => clips[name] = Synthesizer.Render(library.Recipe(name)));
        return (library, clips);
    }
}
