using System.Diagnostics;
using System.Globalization;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Bench;

/// <summary>
/// `synthesis [audio.json]`: how long each authored clip takes to synthesize (median of a few
/// renders, one thread) beside its length. Reports figures; never fails on a time.
/// </summary>
public static class SynthesisBench
{
    private const int Runs = 3;

    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : FindAudio();
        if (path is null)
        {
            Console.Error.WriteLine("synthesis: no audio.json found (give its path; default content/data/audio.json)");
            return 1;
        }
        var library = ClipLibrary.Load(path);
        Console.WriteLine("| clip | kind | length s | rate Hz | synthesis ms (median of 3) | ms per second of sound | loudness LUFS |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var total = 0.0;
        foreach (var name in library.Names)
        {
            var recipe = library.Recipe(name);
            var times = new double[Runs];
            SynthClip? clip = null;
            for (var i = 0; i < Runs; i++)
            {
                var watch = Stopwatch.StartNew();
                clip = Synthesizer.Render(recipe);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            var median = times[Runs / 2];
            total += median;
            var loudness = LoudnessMeter.Integrated(clip!.Samples, clip.SampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {recipe.Kind} | {clip.Duration:F2} | {clip.SampleRate} | {median:F0} | {median / clip.Duration:F1} | {loudness:F1} |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all clips one after another: {total:F0} ms"));
        return 0;
    }

    private static string? FindAudio()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "data", "audio.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
