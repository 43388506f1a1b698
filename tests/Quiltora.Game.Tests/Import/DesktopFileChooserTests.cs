/*
 * Checks how DesktopFileChooser finds zenity or kdialog, passes the title and reads the answer.
 * Each test writes small shell scripts under those names into its own temporary folder and gives
 * the chooser a PATH that leads there. The scripts save their arguments to a file, print a fixed
 * answer and exit with a chosen code.
 */
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Import;

/// <summary>The chooser is found on PATH and started without a shell: stand-in programs record what they were given.</summary>
public sealed class DesktopFileChooserTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quiltora-chooser-").FullName;

    // Read by a shell, this would leave a file behind.
    private string Title => $"Pick one; touch {folder}/gone $(touch {folder}/gone) `touch {folder}/gone` \"quoted\"";

    public void Dispose() => ScratchFolder.Delete(folder);

    [Theory]
    [InlineData("zenity", 0, "/home/someone/Pictures/fox.svg")]
    [InlineData("kdialog", 0, "/home/someone/Pictures/fox and hen.svg")]
    [InlineData("zenity", 1, null)]
    public void The_installed_chooser_gets_the_title_as_one_argument_and_its_answer_is_the_file(string program, int exitCode, string? answer)
    {
        // The row with exit code 1 prints an empty line, and the chooser must then return null.
        Stand_in(program, exitCode, answer ?? "");
        var chooser = new DesktopFileChooser(Path_only);
        Assert.True(chooser.IsAvailable);

        Assert.Equal(answer, chooser.Choose(Title));
        var args = File.ReadAllLines(Path.Combine(folder, "args"));
        // The script writes each argument on its own line, so finding the title as one whole line
        // shows that it was not split at its spaces or quotes.
        Assert.Contains(program == "zenity" ? $"--title={Title}" : Title, args);
        Assert.Contains(program == "zenity" ? "--file-selection" : "--getopenfilename", args);
        Assert.False(File.Exists(Path.Combine(folder, "gone")));
    }

    [Fact]
    public void Zenity_is_preferred_and_without_either_there_is_no_chooser()
    {
        Assert.False(new DesktopFileChooser(Path_only).IsAvailable);
        Assert.Null(new DesktopFileChooser(Path_only).Choose(Title));
        // kdialog is written first, so zenity's answer below does not come from the order of
        // creation.
        Stand_in("kdialog", 0, "/k.svg");
        Stand_in("zenity", 0, "/z.svg");
        Assert.Equal("/z.svg", new DesktopFileChooser(Path_only).Choose(Title));
    }

    /// <summary>
    /// Replaces the environment lookup. The first PATH entry does not exist, so the search has to
    /// go on to the second, and other variables read as unset.
    /// </summary>
    private string? Path_only(string name) => name == "PATH" ? "/nonexistent-quiltora" + System.IO.Path.PathSeparator + folder : null;

    private void Stand_in(string program, int exitCode, string answer)
    {
        var path = Path.Combine(folder, program);
        File.WriteAllText(path, $"""
            #!/bin/sh
            cd "{folder}"
            printf '%s\n' "$@" > "{folder}/args"
            printf '%s\n' '{answer}'
            exit {exitCode}
            """);
        // The script needs the execute bit to be started, and Unix file modes cannot be set on
        // Windows.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
