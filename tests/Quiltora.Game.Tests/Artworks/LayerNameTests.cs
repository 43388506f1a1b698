/*
 * Pins how LayerName.TryGetLayer reads a layer from the text before the underscore: a whole number
 * of at least 1, with blanks or a plus sign allowed.
 */
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Tests.Authoring.Artworks;

public sealed class LayerNameTests
{
    [Theory]
    [InlineData("003_rock", 3)]
    [InlineData("001_sky", 1)]
    [InlineData("010_boat", 10)]
    [InlineData("999_last", 999)]
    [InlineData(" 12_blank_first", 12)]
    [InlineData("12 _blank_last", 12)]
    [InlineData("+01_signed", 1)]
    public void A_prefix_of_one_or_more_gives_its_layer(string name, int expected)
    {
        Assert.True(LayerName.TryGetLayer(name, out var layer));
        Assert.Equal(expected, layer);
    }

    [Theory]
    [InlineData("000_zero")]
    [InlineData("-01_negative")]
    [InlineData("abc_letters")]
    [InlineData("0a1_letter_inside")]
    [InlineData("1.5_decimal")]
    [InlineData("001")]
    [InlineData("01")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_names_give_no_layer(string? name)
    {
        // Without an underscore there is no prefix, so "001" fails. A refusal also resets the
        // layer to 0, even for "-01_negative".
        Assert.False(LayerName.TryGetLayer(name, out var layer));
        Assert.Equal(0, layer);
    }
}
