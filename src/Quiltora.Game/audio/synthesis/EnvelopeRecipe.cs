namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Amplitude envelope. <c>Attack</c> is a smooth rise in seconds; <c>Decay</c> and <c>Release</c> are the
/// times in seconds to fall by 60 dB (toward <c>Sustain</c>, and after the note ends).
/// </summary>
public sealed record EnvelopeRecipe(double Attack = 0.002, double Decay = 0.5, double Sustain = 1.0, double Release = 0.05)
{
    public static EnvelopeRecipe Default { get; } = new();
}
