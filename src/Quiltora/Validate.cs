/*
 * Turns an empty list into a usage error with exit code 2 and leaves the rest, exit code included,
 * to ArtworkValidator. Callers can pass their own writers to capture the output.
 */
namespace Quiltora;

/// <summary>`quiltora validate FILE.svg|FOLDER …`: checks artworks, one line per problem.</summary>
public static class Validate
{
    public static int Run(string[] files) => Run(files, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        if (files.Count == 0)
        {
            error.WriteLine("quiltora: validate needs at least one FILE.svg or folder (see --help)");
            return 2;
        }
        return Quiltora.Game.Authoring.Artworks.ArtworkValidator.Run(files, output);
    }
}
