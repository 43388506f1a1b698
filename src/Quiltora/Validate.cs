namespace Quiltora;

/// <summary>`quiltora validate FILE.svg …`: checks artworks, one line per problem.</summary>
public static class Validate
{
    public static int Run(string[] files)
    {
        if (files.Length == 0)
        {
            Console.Error.WriteLine("quiltora: validate needs at least one FILE.svg (see --help)");
            return 2;
        }
        return Quiltora.Game.Authoring.Artworks.ArtworkValidator.Run(files, Console.Out);
    }
}
