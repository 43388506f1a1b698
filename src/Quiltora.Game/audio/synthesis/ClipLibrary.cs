using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// The clip recipes of the audio asset (its "Clips" object) with a cache of rendered clips, so each clip is
/// synthesized once per run, when it is first asked for.
/// </summary>
public sealed class ClipLibrary
{
    private readonly IReadOnlyDictionary<string, ClipRecipe> recipes;
    private readonly Dictionary<string, SynthClip> rendered = new(StringComparer.Ordinal);

    public ClipLibrary(IReadOnlyDictionary<string, ClipRecipe> recipes)
    {
        this.recipes = recipes;
    }

    /// <summary>Reads the "Clips" object of an audio asset's JSON text.</summary>
    public static ClipLibrary FromJson(string audioJson)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = JsonNode.Parse(audioJson, documentOptions: options) as JsonObject
            ?? throw new FormatException("the audio asset must be a JSON object");
        return FromAsset(root);
    }

    public static ClipLibrary FromAsset(JsonObject audioAsset)
    {
        var clips = audioAsset["Clips"] as JsonObject ?? throw new FormatException("the audio asset has no \"Clips\" object");
        return new ClipLibrary(RecipeParser.ParseAll(clips));
    }

    public static ClipLibrary Load(string audioJsonPath) => FromJson(File.ReadAllText(audioJsonPath));

    public IEnumerable<string> Names => recipes.Keys;

    public bool Contains(string name) => recipes.ContainsKey(name);

    public ClipRecipe Recipe(string name) =>
        recipes.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"no audio clip named '{name}'");

    /// <summary>The rendered clip, synthesized on the first request.</summary>
    public SynthClip Get(string name)
    {
        if (!rendered.TryGetValue(name, out var clip))
        {
            clip = Synthesizer.Render(Recipe(name));
            rendered[name] = clip;
        }
        return clip;
    }
}
