namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// One component of a layer's tone at <c>Ratio</c> times the note's pitch. <c>Decay</c> &gt; 0 lets it die
/// away on its own (60 dB in that many seconds) on top of the envelope: upper partials of a bell fade first.
/// </summary>
public readonly record struct Partial(double Ratio, double Gain, double Decay);
