namespace Quiltora.Game.Audio.Synthesis;

/// <summary>The oscillator of a layer. <see cref="Pluck"/> is a plucked string (a noise burst in a damped delay loop).</summary>
public enum WaveShape
{
    Sine,
    Triangle,
    Saw,
    Square,
    Noise,
    Pluck,
}
