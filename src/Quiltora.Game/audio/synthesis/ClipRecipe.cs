namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// How to synthesize one clip. Times are in seconds (a recipe written in beats is converted when parsed).
/// A looping clip wraps every tail around to its start, so its end flows into its beginning.
/// </summary>
public sealed record ClipRecipe
{
    public required string Name { get; init; }
    public required double Length { get; init; }
    public bool Loop { get; init; }
    /// <summary>The clip is scaled so that its loudest sample reaches this fraction of full scale.</summary>
    public double Peak { get; init; } = 0.8;
    public double FadeIn { get; init; } = 0.002;
    public double FadeOut { get; init; } = 0.01;
    public uint Seed { get; init; } = 1;
    public ReverbRecipe? Reverb { get; init; }
    public IReadOnlyList<LayerRecipe> Layers { get; init; } = [];
}
