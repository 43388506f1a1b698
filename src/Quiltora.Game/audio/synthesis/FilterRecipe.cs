namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// A resonant two-pole filter per note. The cutoff starts <c>Sweep</c> octaves above <c>Cutoff</c> and
/// settles back within <c>SweepDecay</c> seconds (a 60 dB fall of the offset), which makes plucks and knocks.
/// </summary>
public sealed record FilterRecipe(FilterType Type, double Cutoff, double Q = 0.707, double Sweep = 0, double SweepDecay = 0.2);
