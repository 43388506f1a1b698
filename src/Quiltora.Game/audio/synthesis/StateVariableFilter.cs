/*
 * Filters one sample per Process call, carrying ic1 and ic2 from each to the next; SetCutoff must
 * come first, as with zero coefficients a lowpass stays silent.
 */
namespace Quiltora.Game.Audio.Synthesis;

/// <summary>A two-pole state-variable filter in trapezoidal form: stable while its cutoff moves.</summary>
internal struct StateVariableFilter
{
    private readonly FilterType type;
    private float ic1, ic2, a1, a2, a3, k;

    public StateVariableFilter(FilterType type)
    {
        this.type = type;
        ic1 = ic2 = a1 = a2 = a3 = k = 0;
    }

    public void SetCutoff(double cutoff, double q, int sampleRate)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 0.45 of it: 19845 Hz at 44100.
        var fc = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / sampleRate);
        var kk = 1.0 / q;
        var aa1 = 1.0 / (1.0 + g * (g + kk));
        k = (float)kk;
        a1 = (float)aa1;
        a2 = (float)(g * aa1);
        a3 = (float)(g * g * aa1);
    }

    public float Process(float v0)
    {
        var v3 = v0 - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return type switch
        {
            FilterType.Lowpass => v2,
            FilterType.Highpass => v0 - k * v1 - v2,
            _ => v1,
        };
    }
}
