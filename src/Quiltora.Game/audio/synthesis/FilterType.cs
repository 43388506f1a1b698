/*
 * Selects which output LayerFilter takes from its two-pole filter state.
 */
namespace Quiltora.Game.Audio.Synthesis;

public enum FilterType
{
    Lowpass,
    Highpass,
    Bandpass,
}
