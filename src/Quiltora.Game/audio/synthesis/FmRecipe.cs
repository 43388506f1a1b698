namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Phase modulation of a sine by a sine at <c>Ratio</c> times the note's pitch; <c>Index</c> in radians
/// falls by 60 dB in <c>Decay</c> seconds (0 keeps it constant), so the tone mellows as it rings.
/// </summary>
public sealed record FmRecipe(double Ratio, double Index, double Decay = 0);
