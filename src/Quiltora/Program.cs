/*
 * Chooses from the arguments what the process does, and returns its exit code. A first argument of
 * validate, import or remove goes straight to its command; anything else is parsed as options for
 * the game.
 */
using Quiltora;

if (args.Length > 0 && args[0] == "validate")
{
    return Validate.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "import")
{
    return ImportCommand.Import(args[1..]);
}

if (args.Length > 0 && args[0] == "remove")
{
    return ImportCommand.Remove(args[1..]);
}

var parsed = CommandLine.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (parsed.ShowVersion)
{
    Console.WriteLine($"quiltora {AppVersion.Text}");
    return 0;
}
if (parsed.Options == null)
{
    Console.Error.WriteLine($"quiltora: {parsed.Error} (see --help)");
    return 2;
}
// Looked up only when no --data-dir was given, and after help and version, which work without a
// folder. DataDir must be set before Run gets the options.
if (!parsed.DataDirGiven)
{
    var found = DataFolder.Resolve(Environment.GetEnvironmentVariable, DataFolder.AccountHome(), out var problem);
    if (found == null)
    {
        return GameRunner.Refuse(parsed.Options, $"No data folder for the progress: {problem}. Start the game with --data-dir DIR.");
    }
    parsed.Options.DataDir = found;
}
// Pictures handed over by the desktop open in the import window once the gallery shows.
return GameRunner.Run(parsed.Options, parsed.BenchScene, parsed.BenchStartup, parsed.BenchDetail, parsed.OpenArtwork, parsed.Files);
