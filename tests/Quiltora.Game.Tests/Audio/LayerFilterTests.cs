using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Tests.Audio;

public sealed class LayerFilterTests
{
    /// <summary>
    /// A layer filtered where it lies in the mix (a track's first layer) sounds exactly as one
    /// filtered from a buffer of its own into a silent mix: no lane reads a sample another has
    /// already written, whether the filter warms up inside one segment or across several.
    /// </summary>
    [Theory]
    [InlineData(FilterType.Lowpass, 900, 0.6, 200_000, true)] // a track: long segments
    [InlineData(FilterType.Lowpass, 900, 0.6, 200_000, false)]
    [InlineData(FilterType.Highpass, 40, 4.0, 3_000, true)] // a slow filter on a short loop: warms up over many segments
    [InlineData(FilterType.Bandpass, 2_000, 1.0, 37, false)]
    public void A_layer_filtered_in_place_equals_one_filtered_into_a_silent_mix(FilterType type, double cutoff, double q, int n, bool loop)
    {
        var random = new Random(5);
        var layer = new float[n];
        for (var i = 0; i < n; i++)
        {
            layer[i] = (float)(random.NextDouble() * 2 - 1);
        }
        var recipe = new FilterRecipe(type, cutoff, q);
        var apart = new float[n];
        LayerFilter.AddFiltered(layer, apart, recipe, loop, Synthesizer.SampleRate);

        LayerFilter.FilterInPlace(layer, recipe, loop, Synthesizer.SampleRate);

        Assert.Equal(apart, layer);
    }
}
