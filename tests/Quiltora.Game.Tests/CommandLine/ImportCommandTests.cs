/*
 * Runs the import and remove commands in this process against a scratch data folder and compares
 * their exit codes and printed lines word for word. The steps form one story and depend on their
 * order: import, import again, then remove what was imported.
 */
namespace Quiltora.Game.Tests.CommandLineParsing;

public sealed class ImportCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quiltora-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The commands print to the console, which is shared by the whole process, so it is swapped
    /// for a writer and put back even when the command throws.
    /// </summary>
    private (int Code, string[] Lines) Run(Func<IReadOnlyList<string>, int> command, params string[] args)
    {
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            // The tuple is evaluated left to right, so the command has finished before its output
            // is read.
            return (command(args), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetOut(previous);
        }
    }

    [Fact]
    public void Import_says_one_line_a_file_and_fails_when_any_is_refused()
    {
        var good = Path.Combine(folder, "two_squares.svg");
        File.WriteAllText(good, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 10"><rect width="10" height="10" fill="red"/><rect x="10" width="10" height="10" fill="blue"/></svg>""");
        var bad = Path.Combine(folder, "notes.txt");
        File.WriteAllText(bad, "no picture here");
        var data = Path.Combine(folder, "data");

        var (code, lines) = Run(ImportCommand.Import, good, bad, "--pieces", "20", "--data-dir", data);

        // One refused file makes the code 1, yet the good file before it is still imported.
        Assert.Equal(1, code);
        Assert.Equal(["imported 1000000 \"Two squares\" 2 pieces, 1 layers", $"refused {bad}: the file is not a picture (SVG, PNG, JPEG or WebP)"], lines);

        // The same picture is recognised: it keeps id 1000000 and its first name, and "Other" is
        // not applied.
        var (again, second) = Run(ImportCommand.Import, good, "--name", "Other", "--data-dir", data);
        Assert.Equal(0, again);
        Assert.Equal(["imported 1000000 \"Two squares\" 2 pieces, 1 layers (imported before)"], second);

        // The order matters: the second removal of 1000000 is refused because the one before it
        // succeeded.
        foreach (var (id, expectedCode, expectedLine) in new[]
        {
            ("4", 1, "refused 4: the artworks that come with the game cannot be removed"),
            ("1000000", 0, "removed 1000000"),
            ("1000000", 1, "refused 1000000: there is no artwork of yours with that id"),
        })
        {
            var (removed, said) = Run(ImportCommand.Remove, id, "--data-dir", data);
            Assert.Equal((expectedCode, expectedLine), (removed, Assert.Single(said)));
        }
    }
}
