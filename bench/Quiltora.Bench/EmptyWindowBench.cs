using System.Diagnostics;
using Raylib_cs;

namespace Quiltora.Bench;

/// <summary>
/// The floor for start-up and memory: an empty Raylib-cs window that presents two frames, then
/// prints the same line as the game's --bench-startup and quits.
/// </summary>
public static class EmptyWindowBench
{
    public static int Run(string[] args)
    {
        var (width, height) = (540, 960);
        if (args.Length > 0 && args[0].Split('x') is [var w, var h] && int.TryParse(w, out var pw) && int.TryParse(h, out var ph))
        {
            (width, height) = (pw, ph);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        for (var frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.EndDrawing();
        }
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // --hold MS keeps the window presenting for a while, as the gallery's memory is taken after 5 s.
        if (args.Length > 2 && args[1] == "--hold" && int.TryParse(args[2], out var hold))
        {
            var until = Stopwatch.StartNew();
            while (until.ElapsedMilliseconds < hold)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.RayWhite);
                Raylib.EndDrawing();
                Thread.Sleep(16);
            }
        }
        Console.WriteLine(FormattableString.Invariant($"startup_ms empty_window={ms:0.#} peak_rss_kb={Status("VmHWM")} rss_kb={Status("VmRSS")}"));
        Raylib.CloseWindow();
        return 0;
    }

    private static string Status(string field) =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(field + ":", StringComparison.Ordinal))?.Split(':')[1].Trim().Split(' ')[0] ?? "n/a";
}
