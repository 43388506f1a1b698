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
    /// <summary>Sets the loudness the clip is rendered to.</summary>
    public ClipKind Kind { get; init; }
    /// <summary>The loudest sample may reach this fraction of full scale and no more.</summary>
    public double Peak { get; init; } = Synthesizer.PeakCeiling;
    public double FadeIn { get; init; } = 0.002;
    public double FadeOut { get; init; } = 0.01;
    public uint Seed { get; init; } = 1;
    public ReverbRecipe? Reverb { get; init; }
    public IReadOnlyList<LayerRecipe> Layers { get; init; } = [];
}
