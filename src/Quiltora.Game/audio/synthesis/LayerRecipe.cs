namespace Quiltora.Game.Audio.Synthesis;

/// <summary>An instrument and the notes it plays.</summary>
public sealed record LayerRecipe
{
    public WaveShape Wave { get; init; } = WaveShape.Sine;
    public double Gain { get; init; } = 1.0;
    public int Unison { get; init; } = 1;
    /// <summary>Total spread of the unison voices in cents.</summary>
    public double Detune { get; init; }
    public IReadOnlyList<Partial> Partials { get; init; } = [new Partial(1, 1, 0)];
    public FmRecipe? Fm { get; init; }
    public PitchSweepRecipe? Pitch { get; init; }
    public EnvelopeRecipe Envelope { get; init; } = EnvelopeRecipe.Default;
    public FilterRecipe? Filter { get; init; }
    /// <summary>Plucked string: 0..1 brightness of the excitation burst.</summary>
    public double Brightness { get; init; } = 0.5;
    /// <summary>Plucked string: seconds for the fundamental to fall by 60 dB.</summary>
    public double Ring { get; init; } = 1.5;
    public IReadOnlyList<NoteEvent> Notes { get; init; } = [];
}
