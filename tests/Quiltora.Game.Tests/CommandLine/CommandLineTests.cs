namespace Quiltora.Game.Tests.CommandLineParsing;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var result = CommandLine.Parse(["--data-dir", "/tmp/d", "--headless", "--frames", "30", "--fixed-dt", "0.0166", "--screenshot", "/tmp/s.png", "--window", "600x1000", "--autoplay", "--bench"]);
        var o = Assert.IsType<Quiltora.Engine.HostOptions>(result.Options);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless && o.Autoplay && o.Bench);
        Assert.Equal(30, o.Frames);
        Assert.Equal(0.0166f, o.FixedDeltaTime);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal((600, 1000), (o.WindowWidth, o.WindowHeight));
    }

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
    public void A_bad_option_gives_one_message(string line, string expected)
    {
        var result = CommandLine.Parse(line.Split(' '));
        Assert.Null(result.Options);
        Assert.StartsWith(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void Help_is_asked_for_with_help()
    {
        Assert.True(CommandLine.Parse(["--headless", "--help"]).ShowHelp);
        Assert.Contains("--fixed-dt", CommandLine.Usage, StringComparison.Ordinal);
    }
}
