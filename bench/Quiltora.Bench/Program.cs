/*
 * Picks a bench by the first argument, hands it the remaining ones and returns its result as the
 * exit code. Anything else, including no arguments, goes to BenchmarkDotNet's own switcher.
 * ImportBench starts its child processes through `import-one`, so that name must match the one
 * used there.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Quiltora.Bench;

// quiltora-bench save-loop | artwork-load | artwork-table | import-table | synthesis | seed-store DIR | empty-window [WxH] | <BenchmarkDotNet arguments>
if (args.Length > 0 && args[0] == "save-loop")
{
    // Without this option BenchmarkDotNet refuses to run against assemblies that were built
    // without optimizations.
    var config = DefaultConfig.Instance.AddJob(Job.ShortRun).WithOptions(ConfigOptions.DisableOptimizationsValidator);
    BenchmarkRunner.Run<SaveLoopBench>(config, args.Skip(1).ToArray());
    return 0;
}
if (args.Length > 0 && args[0] == "seed-store")
{
    return SeedStore.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "artwork-table")
{
    return ArtworkTableBench.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "synthesis")
{
    return SynthesisBench.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "import-table")
{
    return ImportBench.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "photo-phases")
{
    return PhotoPhasesBench.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "import-one")
{
    return ImportBench.RunOne(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "empty-window")
{
    return EmptyWindowBench.Run(args.Skip(1).ToArray());
}
if (args.Length > 0 && args[0] == "artwork-load")
{
    return ArtworkLoadBench.Run(args.Skip(1).ToArray());
}
BenchmarkSwitcher.FromAssembly(typeof(SaveLoopBench).Assembly).Run(args);
return 0;
