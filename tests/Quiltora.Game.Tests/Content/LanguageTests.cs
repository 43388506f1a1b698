/*
 * Keeps the English and Russian text tables complete and in step with each other. Pairs reads one
 * language from the languages file and Keys reduces it to a set, which DataAssetTests also uses.
 * Because one test demands equal key sets, the tests that look up only English keys cover Russian
 * as well.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quiltora.Game.Tests.Content;

public sealed partial class LanguageTests
{
    // Texts that stay the same in Russian: the game's name, a language's own name, a number sign.
    private static readonly string[] SameInEveryLanguage = ["app_title", "English", "gallery_number"];

    /// <summary>
    /// Throws unless exactly one record has this name. Repeated keys are kept in the list, so the
    /// uniqueness test can see them.
    /// </summary>
    public static List<(string Key, string Text)> Pairs(string language)
    {
        var record = ContentFiles.Records("languages").Single(r => ContentFiles.Text(r["name"]) == language);
        return [.. ((JsonArray)record["LocalizedStrings"]!).Select(p => (ContentFiles.Text(p!["key"]), ContentFiles.Text(p!["translate"])))];
    }

    /// <summary>
    /// A set hides repeats, so check for duplicate keys on Pairs instead.
    /// </summary>
    public static HashSet<string> Keys(string language) => [.. Pairs(language).Select(p => p.Key)];

    [Fact]
    public void English_and_Russian_are_the_languages_and_the_default_exists()
    {
        var records = ContentFiles.Records("languages").ToList();
        Assert.Equal(["English", "Russian"], records.Select(r => ContentFiles.Text(r["name"])));
        Assert.Contains(records, r => ContentFiles.Id(r) == ContentFiles.Load("languages")["DefaultLanguageId"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Keys_are_unique_space_free_and_every_text_is_filled(string language)
    {
        var pairs = Pairs(language);
        Assert.Equal(pairs.Count, pairs.Select(p => p.Key).Distinct().Count());
        Assert.All(pairs, p => Assert.DoesNotContain(' ', p.Key));
        Assert.All(pairs, p => Assert.False(string.IsNullOrWhiteSpace(p.Text), p.Key));
    }

    [Fact]
    public void Both_languages_have_the_same_keys_and_placeholders()
    {
        // A repeated key makes ToDictionary throw before anything is compared.
        var english = Pairs("English").ToDictionary(p => p.Key, p => p.Text);
        var russian = Pairs("Russian").ToDictionary(p => p.Key, p => p.Text);
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), russian.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
        {
            // Word order may differ between languages, so the sorted lists are compared: "{1} of
            // {0}" matches "{0} of {1}", but using {0} twice in only one language fails.
            Assert.Equal(Placeholders(text), Placeholders(russian[key]));
        }
    }

    [Fact]
    public void Russian_texts_are_written_in_cyrillic()
    {
        foreach (var (key, text) in Pairs("Russian"))
        {
            if (!SameInEveryLanguage.Contains(key))
            {
                // One Cyrillic letter anywhere is enough, which leaves room for placeholders and
                // Latin names within a text.
                Assert.Matches(Cyrillic(), text);
            }
        }
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("DISK_FULL")]
    [InlineData("error")]
    [InlineData("English")]
    [InlineData("Russian")]
    [InlineData("loading")]
    [InlineData("game_hint")]
    [InlineData("finish_title")]
    [InlineData("settings_sound")]
    [InlineData("settings_music")]
    [InlineData("settings_vibration")]
    [InlineData("rate_title")]
    [InlineData("credits_title")]
    public void Texts_the_game_shows_are_there(string key)
    {
        Assert.Contains(key, Keys("English"));
        Assert.Contains(key, Keys("Russian"));
    }

    [Fact]
    public void Every_artwork_has_a_name_in_every_language()
    {
        var keys = Keys("English");
        foreach (var record in ContentFiles.Records("puzzles"))
        {
            // "night_owl.svg" needs the key "artwork_night_owl".
            Assert.Contains("artwork_" + Path.GetFileNameWithoutExtension(ContentFiles.Text(record["Psb"])), keys);
        }
    }

    private static List<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The range is Unicode's basic Cyrillic block.
    /// </summary>
    [GeneratedRegex(@"[\u0400-\u04FF]")]
    private static partial Regex Cyrillic();
}
