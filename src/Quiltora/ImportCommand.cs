/*
 * Imports the player's own pictures, and removes them again, from the command line. Both commands
 * walk through their arguments by hand and stop at the first bad one through Usage, before the
 * catalogue is opened, so wrong usage changes nothing. After that each outcome is one printed
 * line. The exit code tells a script the rest: 0 when all went through, 1 when something was
 * refused, 2 for wrong usage.
 */
using System.Globalization;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Import;

namespace Quiltora;

/// <summary>
/// `quiltora import FILE… [--pieces N] [--name TEXT] [--data-dir DIR]` and `quiltora remove ID`:
/// the player's own artworks without a window, one line per file.
/// </summary>
public static class ImportCommand
{
    public const int DefaultPieces = 40;

    public static int Import(IReadOnlyList<string> args)
    {
        var files = new List<string>();
        var pieces = DefaultPieces;
        string? name = null;
        var dataDir = HostOptions.DefaultDataDir();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--pieces" when i + 1 < args.Count:
                    // NumberStyles.None takes digits only, so '-5', '+40' and ' 40' are refused
                    // just like 1 and 201. A failed parse sets pieces to 0, but the method returns
                    // before that is used.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out pieces) || pieces is < 2 or > 200)
                    {
                        return Usage($"--pieces needs a number from 2 to 200, not '{args[i]}'");
                    }
                    break;
                case "--name" when i + 1 < args.Count:
                    name = args[++i];
                    break;
                case "--data-dir" when i + 1 < args.Count:
                    dataDir = Path.GetFullPath(args[++i]);
                    break;
                // An option that stands last, without its value, fails the guards above and lands
                // here: `a.png --name` ends as an error, not with '--name' taken for a file.
                case var option when option.StartsWith("--", StringComparison.Ordinal):
                    return Usage($"import: unknown or incomplete option '{option}'");
                default:
                    files.Add(args[i]);
                    break;
            }
        }
        if (files.Count == 0)
        {
            return Usage("import needs at least one picture FILE");
        }
        var importer = new ArtworkImporter(new PlayerCatalogue(dataDir));
        var refused = 0;
        // A refused picture doesn't stop the ones after it, but one is enough to make the exit
        // code 1. The same pieces and name go to each file.
        foreach (var file in files)
        {
            try
            {
                var (artwork, before) = importer.ImportFile(file, pieces, name);
                Console.WriteLine($"imported {artwork.Id} \"{artwork.Name}\" {artwork.Pieces} pieces, {artwork.Layers} layers{(before ? " (imported before)" : "")}");
            }
            catch (ImportException e)
            {
                refused++;
                Console.WriteLine($"refused {file}: {e.Message}");
            }
        }
        return refused == 0 ? 0 : 1;
    }

    public static int Remove(IReadOnlyList<string> args)
    {
        var dataDir = HostOptions.DefaultDataDir();
        int? id = null;
        // Only the first number becomes the id. A second one finds id already set and falls
        // through to the usage error, so `remove 5 6` removes neither.
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count)
            {
                dataDir = Path.GetFullPath(args[++i]);
            }
            else if (id == null && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
            {
                id = parsed;
            }
            else
            {
                return Usage($"remove: '{args[i]}' is not an artwork id");
            }
        }
        if (id is not { } artwork)
        {
            return Usage("remove needs the ID of one of your own artworks");
        }
        if (artwork < PlayerCatalogue.FirstId)
        {
            Console.WriteLine($"refused {artwork}: the artworks that come with the game cannot be removed");
            return 1;
        }
        try
        {
            if (!new PlayerCatalogue(dataDir).Remove(artwork))
            {
                Console.WriteLine($"refused {artwork}: there is no artwork of yours with that id");
                return 1;
            }
            // Progress is forgotten only once the catalogue has removed the artwork, so an unknown
            // id leaves the saved progress alone. Flush comes before the message: if writing fails
            // with an IOException, the player reads "refused" and not "removed".
            var store = new FileKeyValueStore(dataDir);
            SavedProgress.Forget(store, artwork);
            store.Flush();
            Console.WriteLine($"removed {artwork}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"refused {artwork}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Writes to standard error, which keeps standard output for the result lines, and returns the
    /// exit code so that a caller can leave with `return Usage(...)`.
    /// </summary>
    private static int Usage(string message)
    {
        Console.Error.WriteLine($"quiltora: {message} (see --help)");
        return 2;
    }
}
