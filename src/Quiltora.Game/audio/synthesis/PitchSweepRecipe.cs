namespace Quiltora.Game.Audio.Synthesis;

/// <summary>The note starts <c>Semitones</c> away from its pitch and eases onto it within <c>Time</c> seconds.</summary>
public sealed record PitchSweepRecipe(double Semitones, double Time);
