/*
 * Starts the whole game under a given locale and checks that the language, the visible labels and
 * the save agree. The locale is passed through the LC_ALL environment variable, which belongs to
 * the whole process, so it is set before the game is built and put back afterwards.
 */
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Playing;

/// <summary>The language of a first start comes from the user's locale, and every label follows it.</summary>
public sealed class LanguageAtFirstStartTests
{
    [Theory]
    [InlineData("ru_RU.UTF-8", "Russian", "Играть")]
    [InlineData("en_US.UTF-8", "English", "Play")]
    public void A_first_start_speaks_the_locale_language(string locale, string language, string playLabel)
    {
        var saved = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", locale);
        try
        {
            using var game = new GameHarness();
            game.Driver.Step(5);
            Assert.Equal(language, LocalisationDatabase.Instance.CurrentLanguage!.Name);
            var labels = game.World.Roots.SelectMany(r => r.GetComponentsInChildren<UILocalizedText>()).ToList();
            Assert.NotEmpty(labels);
            Assert.All(labels, l => Assert.Equal(l.Key.Locale(), l.Text!.Text));
            // The check above would also pass if lookup and label were both empty, so one known
            // word is pinned here.
            Assert.Contains(labels, l => l.Key == "gallery_play" && l.Text!.Text == playLabel);
            game.Driver.Step(2);
            Assert.Equal(language, game.SaveDocument()["lclc"]!["l"]!.GetValue<string>());
        }
        finally
        {
            // A null saved value removes the variable again, which restores a machine where it was
            // not set.
            Environment.SetEnvironmentVariable("LC_ALL", saved);
        }
    }
}
