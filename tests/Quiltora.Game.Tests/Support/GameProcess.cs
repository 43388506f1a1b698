/*
 * Runs the game's assembly under the dotnet host with the given arguments and folder, waits up to
 * sixty seconds, and returns its exit code with everything it printed.
 */
using System.Diagnostics;

namespace Quiltora.Game.Tests.Support;

/// <summary>Runs the built game as its own process, as a player's shell would start it.</summary>
public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static Outcome Run(IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Quiltora.CommandLine).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A null value removes a variable the child would otherwise inherit from the test process;
        // other values add or replace one.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs, because a child blocks once an unread pipe
        // fills and would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Killing the whole tree also ends processes the game started.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within a minute");
        }
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
