/*
 * Tests the validate command on folders, single files and missing paths. Run captures both writers
 * and the exit code: 0 with no output when all is well, 1 with a line for each problem, 2 when
 * there was nothing to check. Each test lays out its files in a temporary folder, mixing the valid
 * Sample with broken or unrelated ones, and then checks which of them are named.
 */
using Quiltora.Game.Tests.Authoring.Artworks;
using static Quiltora.Game.Tests.Authoring.Artworks.ArtworkFixtures;

namespace Quiltora.Game.Tests.CommandLineParsing;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The command takes its writers as arguments, so the console needs no swapping here.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Validate.Run(args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Parents are created as needed, so a nested name such as "content/artworks" works in one
    /// call.
    /// </summary>
    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;

    [Fact]
    public void A_folder_stands_for_the_svg_files_directly_in_it()
    {
        var artworks = Folder("artworks");
        File.WriteAllText(Path.Combine(artworks, "a_good.svg"), Sample);
        var bad = Path.Combine(artworks, "b_bad.svg");
        File.WriteAllText(bad, SvgText("<g id=\"ab_c\"><rect width=\"5\" height=\"5\"/></g>"));
        // The capital extension must count as .svg too, or this broken file would be skipped
        // unnoticed.
        var shouting = Path.Combine(artworks, "c_loud.SVG");
        File.WriteAllText(shouting, "not an svg");
        File.WriteAllText(Path.Combine(artworks, "notes.txt"), "not an artwork");
        // Only the folder's own files: a folder inside it is left alone.
        File.WriteAllText(Path.Combine(Folder("artworks/old"), "broken.svg"), "not an svg");

        var (code, lines, _) = Run(artworks);

        Assert.Equal(1, code);
        // Each bad file speaks for itself, in name order; the good one and the others say nothing.
        Assert.All(lines, line => Assert.True(line.StartsWith($"{bad}: ", StringComparison.Ordinal) || line.StartsWith($"{shouting}: ", StringComparison.Ordinal), line));
        // One bad file may give several lines, so only the first and the last are tied to a
        // certain file.
        Assert.StartsWith($"{bad}: ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith($"{shouting}: ", lines[^1], StringComparison.Ordinal);

        File.Delete(bad);
        File.Delete(shouting);
        // With both bad files gone, the same folder passes, although notes.txt and the broken file
        // one folder down are still there.
        var (fine, silent, _) = Run(artworks);
        Assert.Equal(0, fine);
        Assert.Empty(silent);
    }

    [Fact]
    public void Folders_and_files_mix_and_an_empty_folder_or_a_missing_path_fails()
    {
        var artworks = Folder("artworks");
        File.WriteAllText(Path.Combine(artworks, "good.svg"), Sample);
        var single = folder.Write("single.svg", Sample);
        // Not truly empty: the folder holds a text file, which must not count as an artwork.
        var empty = Folder("empty");
        File.WriteAllText(Path.Combine(empty, "readme.txt"), "no artworks here");
        var missing = Path.Combine(folder.Path, "missing");

        var (fine, silent, _) = Run(artworks, single);
        Assert.Equal(0, fine);
        Assert.Empty(silent);

        var (code, lines, _) = Run(artworks, empty, missing, single);
        Assert.Equal(1, code);
        // Problems come in the order of the arguments, and the good folder and file around them
        // add no line.
        Assert.Equal([$"{empty}: a folder without .svg files", $"{missing}: file not found"], lines);
    }

    [Fact]
    public void A_folder_whose_artworks_sit_one_folder_down_names_those_folders()
    {
        var content = Folder("content");
        File.WriteAllText(Path.Combine(Folder("content/artworks"), "good.svg"), Sample);
        File.WriteAllText(Path.Combine(Folder("content/ui"), "button.svg"), Sample);
        // This folder has no .svg file, so the message must leave it out of its list.
        Folder("content/data");

        var (code, lines, _) = Run(content);

        Assert.Equal(1, code);
        var sep = Path.DirectorySeparatorChar;
        Assert.Equal([$"{content}: a folder without .svg files; the folders in it that hold some: {content}{sep}artworks, {content}{sep}ui"], lines);
    }

    [Fact]
    public void Nothing_to_validate_is_a_usage_error()
    {
        var (code, lines, error) = Run();

        // Code 2 keeps a wrong call apart from failed artworks, and its message goes to the error
        // writer while the normal output stays empty.
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("validate needs at least one FILE.svg or folder", error, StringComparison.Ordinal);
    }
}
