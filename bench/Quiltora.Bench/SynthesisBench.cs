/*
 * Times how long each clip of an audio library takes to synthesize and prints the figures as a
 * Markdown table, then compares the memory one looping track holds when streamed from a WAV file
 * and when kept as floats. Run finds the library, renders each recipe several times and hands the
 * library to StreamMemory. That method passes two clip factories to Held, which plays each on a
 * headless device between two Settle readings. Held swaps the shared AudioSystem.Device, so its
 * measurements must run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using Quiltora.Engine;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Bench;

/// <summary>
/// `synthesis [audio.json]`: how long each authored clip takes to synthesize (median of a few
/// renders, one thread) beside its length, and the managed memory one render allocates. Reports figures; never fails on a time.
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
        Console.WriteLine("| clip | kind | length s | rate Hz | synthesis ms (median of 3) | ms per second of sound | allocated MB | loudness LUFS |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var total = 0.0;
        foreach (var name in library.Names)
        {
            var recipe = library.Recipe(name);
            var times = new double[Runs];
            SynthClip? clip = null;
            long allocated = 0;
            for (var i = 0; i < Runs; i++)
            {
                // The counter covers this thread only, so work a render did on other threads would
                // not show. Each pass overwrites the figure, and the table shows the last
                // render's.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                clip = Synthesizer.Render(recipe);
                times[i] = watch.Elapsed.TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            // With three sorted times the index is 3 / 2 = 1, the middle one. The table header
            // spells out the 3, so change it together with Runs.
            var median = times[Runs / 2];
            total += median;
            var loudness = LoudnessMeter.Integrated(clip!.Samples, clip.SampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {recipe.Kind} | {clip.Duration:F2} | {clip.SampleRate} | {median:F0} | {median / clip.Duration:F1} | {allocated / 1048576.0:F1} | {loudness:F1} |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all clips one after another: {total:F0} ms"));
        StreamMemory(library);
        return 0;
    }

    // The managed memory a playing track holds: streamed from its WAV file beside the same track
    // held whole as the engine's float clip, each pulled for ten seconds of frames.
    private static void StreamMemory(ClipLibrary library)
    {
        // MaxBy gives null when no recipe loops, and the memory comparison is then skipped.
        var name = library.Names.Where(n => library.Recipe(n).Loop).MaxBy(n => library.Recipe(n).Length);
        if (name is null)
        {
            return;
        }
        var synth = Synthesizer.Render(library.Recipe(name));
        // The process id keeps two benches running at once from writing the same file.
        var path = Path.Combine(Path.GetTempPath(), $"quiltora-stream-bench-{Environment.ProcessId}.wav");
        File.WriteAllBytes(path, synth.ToWav());
        try
        {
            var streamed = Held(() => AudioClip.StreamedFromWav(name, path));
            var whole = Held(() => new AudioClip(name, synth.ToFloats(), synth.SampleRate));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"playing '{name}' ({synth.Duration:F0} s): streamed from its file {streamed / 1024.0:F0} KB held, as a whole float clip {whole / 1048576.0:F1} MB held"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static long Held(Func<AudioClip> make)
    {
        var device = new HeadlessAudioDevice();
        AudioSystem.Device = device;
        // Read after the device exists, so the device's own memory is not counted as the clip's.
        var before = Settle();
        var clip = make();
        var voice = device.PlayStream(new MusicStream(clip.OpenSource(), loop: true));
        for (var i = 0; i < 600; i++)
        {
            device.Update();
        }
        // Read before the voice stops, while the stream still holds its buffers; the KeepAlive
        // below stops the collector from reclaiming the clip before this reading.
        var held = Settle() - before;
        device.Stop(voice);
        GC.KeepAlive(clip);
        device.Dispose();
        AudioSystem.Device = new SilentAudioDevice();
        return held;
    }

    private static long Settle()
    {
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second frees what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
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
