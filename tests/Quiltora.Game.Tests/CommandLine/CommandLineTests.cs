/*
 * Pins down the command line's contract: which options are read, how bad ones are reported, and
 * that the help text, the parser and the build's version agree. Most tests pass an argument array
 * to CommandLine.Parse and look at the result, where null Options means the game is not to start.
 * Two tests read the source tree as text, through RepoRoot, so they need the checkout above the
 * test binaries.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Quiltora.Game.Tests.CommandLineParsing;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var result = CommandLine.Parse(["--data-dir", "/tmp/d", "--headless", "--frames", "30", "--fixed-dt", "0.0166", "--screenshot", "/tmp/s.png", "--window", "600x1000", "--autoplay", "--bench", "--open", "1000002"]);
        Assert.Equal(1000002, result.OpenArtwork);
        var o = Assert.IsType<Quiltora.Engine.HostOptions>(result.Options);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless && o.Autoplay && o.Bench);
        Assert.Equal(30, o.Frames);
        Assert.Equal(0.0166f, o.FixedDeltaTime);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal((600, 1000), (o.WindowWidth, o.WindowHeight));
        // A size asked for wins over the remembered window.
        Assert.True(o.WindowSizeGiven);
        // Without --window the flag stays false, even when other options are given.
        Assert.False(CommandLine.Parse(["--headless"]).Options!.WindowSizeGiven);
    }

    /// <summary>
    /// Several values have the right form and are still refused: 0 and -3 are whole numbers, NaN
    /// parses as a float, 10x10 is a well-formed size. "--screenshot --headless" shows that a
    /// following option is not taken as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--fixed-dt abc", "--fixed-dt needs")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs")]
    [InlineData("--window 10x10", "--window needs")]
    [InlineData("--window big", "--window needs")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--screenshot --headless", "--screenshot needs")]
    [InlineData("--open harbour", "--open needs")]
    [InlineData("--open -1", "--open needs")]
    public void A_bad_option_gives_one_message(string line, string expected)
    {
        // Splitting on spaces turns "--frames 0" into two arguments, as a shell would.
        var result = CommandLine.Parse(line.Split(' '));
        Assert.Null(result.Options);
        Assert.StartsWith(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void Help_is_asked_for_with_help()
    {
        // Help is recognised after another option too, not only as the first word.
        Assert.True(CommandLine.Parse(["--headless", "--help"]).ShowHelp);
        Assert.Contains("--fixed-dt", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cuts the options block out of the usage text and turns each name in it into one test case,
    /// so a new option in the help is tested without touching this class. The text must hold
    /// "Options:" and a blank line after it, or the slicing throws.
    /// </summary>
    public static TheoryData<string> OptionsInTheHelp()
    {
        var data = new TheoryData<string>();
        // The game's own options; the commands (validate, import, remove) take theirs.
        var options = CommandLine.Usage[CommandLine.Usage.IndexOf("Options:", StringComparison.Ordinal)..];
        options = options[..options.IndexOf("\n\n", StringComparison.Ordinal)];
        // An option named twice in the block, say in another option's description, still gives one
        // case.
        foreach (var name in Regex.Matches(options, @"--[a-z][a-z-]*").Select(m => m.Value).Distinct())
        {
            data.Add(name);
        }
        return data;
    }

    // The help is the player's only reference on an installed machine: every option it names must
    // be one the game takes (and the other way round is checked by reading the parser's cases).
    [Theory]
    [MemberData(nameof(OptionsInTheHelp))]
    public void Every_option_in_the_help_is_understood(string option)
    {
        // The "1" serves as a value for options that need one. It need not be a good value:
        // "--window 1" may fail with its own message, since only "unknown option" fails the test.
        var result = CommandLine.Parse([option, "1"]);
        Assert.False(result.Error?.StartsWith("unknown option", StringComparison.Ordinal) ?? false, result.Error);
    }

    [Fact]
    public void Every_option_the_game_takes_is_in_the_help()
    {
        // The parser's cases can't be listed at run time, so they are taken from its source. Only
        // labels written as case "--name" are found.
        var source = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Quiltora", "CommandLine.cs"));
        var cases = Regex.Matches(source, @"case ""(--[a-z-]+)""").Select(m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so a pattern that no longer matched would otherwise
        // go unnoticed.
        Assert.NotEmpty(cases);
        Assert.All(cases, option => Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal));
    }

    [Fact]
    public void Version_is_asked_for_with_version_and_comes_from_the_build()
    {
        var result = CommandLine.Parse(["--headless", "--version"]);
        Assert.True(result.ShowVersion);
        // Asking for the version leaves no options to start with, although --headless alone is
        // valid.
        Assert.Null(result.Options);

        var props = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws unless the file has exactly one Version element, so there is no doubt
        // which one is compared.
        var built = props.Descendants("Version").Single().Value;
        Assert.Equal(built, AppVersion.Text);
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppVersion.Text);
    }

    // The desktop opens the game with the files the player chose (`quiltora %F`); the game starts
    // with them in hand instead of refusing the command line.
    [Theory]
    [InlineData(new[] { "photo.png" }, new[] { "photo.png" })]
    [InlineData(new[] { "a.svg", "--headless", "b c.jpg" }, new[] { "a.svg", "b c.jpg" })]
    [InlineData(new[] { "--data-dir", "/tmp/d", "x.webp" }, new[] { "x.webp" })]
    [InlineData(new[] { "--", "--odd-name.png" }, new[] { "--odd-name.png" })]
    public void Files_on_the_command_line_are_kept_for_the_game(string[] args, string[] files)
    {
        var result = CommandLine.Parse(args);
        Assert.NotNull(result.Options);
        // Relative names come back as full paths against the current folder, in the order given.
        // After "--" a word is a file even when it begins with dashes.
        Assert.Equal(files.Select(Path.GetFullPath), result.Files);
    }

    [Theory]
    [InlineData("-x")]
    [InlineData("--nope")]
    public void A_dash_word_is_still_an_unknown_option(string arg)
    {
        // The file after it does not rescue the line: one unknown dash word refuses the whole of
        // it.
        var result = CommandLine.Parse([arg, "picture.png"]);
        Assert.Null(result.Options);
        Assert.StartsWith("unknown option", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds the solution file. At the root
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quiltora.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the source tree above " + AppContext.BaseDirectory);
    }
}
