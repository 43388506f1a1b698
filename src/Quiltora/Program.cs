using Quiltora;

if (args.Length > 0 && args[0] == "validate")
{
    return Validate.Run(args.Skip(1).ToArray());
}

var parsed = CommandLine.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (parsed.Options == null)
{
    Console.Error.WriteLine($"quiltora: {parsed.Error} (see --help)");
    return 2;
}
return GameRunner.Run(parsed.Options, parsed.BenchScene, parsed.BenchStartup, parsed.BenchDetail);
