/*
 * Pins down the edge cases of the list, table-parsing and text-matching helpers: bad indices,
 * missing items, null lists, unreadable cells and empty texts. Each test builds its own data and
 * calls the extension methods directly, without a game world. The shuffle test is the exception in
 * touching shared state, since it swaps the random source held by ListExtension and installs a new
 * one at its end.
 */
using Quiltora.Engine;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Tools;

public sealed class CollectionAndTextTests
{
    /// <summary>
    /// The target index counts after the item is taken out: moving 0 to 3 turns ABCDE into BCDE,
    /// then puts A at index 3 for BCDAE. Index 5 equals the length, so it is out of range and the
    /// list stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "BCDAE")]
    [InlineData(3, 0, "DABCE")]
    [InlineData(1, 1, "ABCDE")]
    [InlineData(0, 5, "ABCDE")]
    [InlineData(-1, 2, "ABCDE")]
    [InlineData(2, -1, "ABCDE")]
    [InlineData(4, 0, "EABCD")]
    public void Move_shifts_the_others_and_ignores_bad_indices(int from, int to, string expected)
    {
        var list = "ABCDE".ToList();
        list.Move(from, to);
        Assert.Equal(expected, new string(list.ToArray()));
    }

    /// <summary>
    /// The first "a" leaves index 0 and lands at 1, giving b, a, a.
    /// </summary>
    [Fact]
    public void Move_by_item_uses_its_first_index_and_ignores_a_missing_one()
    {
        var list = new List<string> { "a", "b", "a" };
        list.Move("a", 1);
        Assert.Equal(["b", "a", "a"], list);
        list.Move("zzz", 0);
        Assert.Equal(["b", "a", "a"], list);
    }

    [Fact]
    public void Get_returns_the_default_outside_the_list()
    {
        var list = new List<int> { 5 };
        Assert.Equal(5, list.Get(0, -1));
        Assert.Equal(-1, list.Get(-1, -1));
        Assert.Equal(-1, list.Get(1, -1));
        Assert.Equal(-1, ((List<int>?)null).Get(0, -1));
    }

    /// <summary>
    /// Counts calls to the one-argument Next, so a test can tell how often a shuffle asked for a
    /// number.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        public int Draws;

        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_draws_nothing_for_short_lists()
    {
        var random = new CountingRandom();
        ListExtension.UseRandom(random);
        var empty = new List<int>();
        var one = new List<int> { 7 };
        empty.Shuffle();
        one.Shuffle();
        Assert.Equal(0, random.Draws);
        Assert.Equal([7], one);

        // Fifty elements need 49 draws, as the last one left has nothing to swap with. Sorting the
        // result proves that no element was lost or doubled.
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        Assert.Equal(49, random.Draws);
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
        ListExtension.UseRandom(new Random());
    }

    [Fact]
    public void Add_update_and_delete_helpers_keep_first_match_rules()
    {
        var list = new List<string> { "a" };
        list.AddIfNotExists("a");
        // The second "b" is skipped because the first has already been added by then, so the check
        // covers items from the same call.
        list.AddRangeIfNotExists(["b", "b", "a", "c"]);
        Assert.Equal(["a", "b", "c"], list);
        list.UpdateValue("b", "x");
        list.DeleteIfExists("a");
        list.DeleteIfExists("zzz");
        Assert.Equal(["x", "c"], list);
        // Replacing a missing value throws, while deleting a missing one above does nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.UpdateValue("zzz", "y"));
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => list.UpdateValue("x", null!)).ParamName);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => ((List<string>)null!).AddIfNotExists("a")).ParamName);
    }

    [Fact]
    public void AreValuesEmpty_is_true_when_any_reference_is_empty()
    {
        Assert.True(new List<string?> { "a", null, "b" }.AreValuesEmpty());
        Assert.False(new List<string?> { "a" }.AreValuesEmpty());
        // Zero in a list of integers counts as a value; only a null reference makes the result
        // true.
        Assert.False(new List<int> { 0 }.AreValuesEmpty());
    }

    /// <summary>
    /// Tabs part the cells and line ends part the rows. An empty cell, a letter or a number too
    /// large for an int reads as 0, a gap inside a number is dropped, and a blank line adds no row.
    /// </summary>
    [Theory]
    [InlineData("1\t2\t3\r\n4\t\tx", "1,2,3|4,0,0")]
    [InlineData("1 000", "1000")]
    [InlineData("-5\t+6\n\n99999999999", "-5,6|0")]
    public void ParseToInt_reads_rows_and_cells_with_zero_for_bad_cells(string text, string expected)
    {
        var rows = new TextAsset("table", text).ParseToInt();
        Assert.Equal(expected, string.Join("|", rows.Select(r => string.Join(",", r))));
    }

    /// <summary>
    /// An empty text would fail this pattern, so the first case passes only because it is skipped.
    /// With no texts at all the answer is true.
    /// </summary>
    [Theory]
    [InlineData(new[] { "12", "", "3" }, true)]
    [InlineData(new[] { "12", "a" }, false)]
    [InlineData(new string[0], true)]
    public void CheckString_skips_empty_texts(string[] args, bool expected)
    {
        Assert.Equal(expected, StringExtension.CheckString("^[0-9]+$", args));
    }
}
