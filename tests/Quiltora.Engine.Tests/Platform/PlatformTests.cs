
namespace Quiltora.Engine.Tests.Platform;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://quiltora.example/store", true)]
    [InlineData("http://quiltora.example/a?b=c", true)]
    [InlineData("mailto:support@quiltora.example?subject=org.quiltora.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("-x https://a.example", false)]
    [InlineData("https://a.example/\nrm", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_links_are_opened(string? url, bool opened)
    {
        var launched = new List<string>();
        var platform = new Engine.Platform { LaunchUrl = launched.Add };
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;

        Assert.Equal(opened, platform.OpenUrl(url));
        // A refused link must not reach the launcher at all; returning false alone is not enough.
        Assert.Equal(opened ? 1 : 0, launched.Count);
        if (opened)
        {
            // A leading dash could be taken as an option by a program given the link as its
            // argument.
            Assert.False(launched[0].StartsWith('-'));
        }
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "Russian")]
    [InlineData(null, null, "en_US.UTF-8", "English")]
    [InlineData("C", "de_DE", "ru_RU", "German")]
    [InlineData(null, "fr_FR@euro", "en_US", "French")]
    public void The_device_language_comes_from_the_locale_variables(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // Precedence runs LC_ALL, LC_MESSAGES, LANG, but "C" names no language and is passed over:
        // C, de_DE, ru_RU gives German. Unset names yield null.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLocale.LanguageName(name => env.GetValueOrDefault(name)));
    }
}
