using System.Diagnostics;
using System.Globalization;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;

namespace Quiltora;

/// <summary>
/// Benchmark figures that a plain frame time cannot give: the moment the gallery first takes
/// input (--bench-startup, which then quits), how long each game takes to be ready, frame time
/// and allocations split by what the player is doing, and peak memory (--bench-detail). It reads
/// the host's figures after each frame, outside the measured part.
/// </summary>
public sealed class BenchProbe
{
    private const int Capacity = 1 << 16;

    private static readonly string[] PhaseNames = ["gallery", "tray_fill", "drag", "game"];

    private readonly GameHost host;
    private readonly bool quitAtGallery;
    private readonly bool detail;
    private readonly List<double>[] frameMs = new List<double>[PhaseNames.Length];
    private readonly List<long>[] frameBytes = new List<long>[PhaseNames.Length];
    private readonly long[] quads = new long[PhaseNames.Length];
    private readonly long[] switches = new long[PhaseNames.Length];
    private readonly GraphicsCounters? counters;
    private readonly List<RaycastResult> hits = new();
    private readonly List<string> readyLines = new();
    private Button? playButton;
    private bool galleryReported;
    private bool previewsReported;
    private long gameStartedAt;
    private long firstCardAt;
    private bool trayFilling;

    private BenchProbe(GameHost host, bool quitAtGallery, bool detail)
    {
        this.host = host;
        this.quitAtGallery = quitAtGallery;
        this.detail = detail;
        for (var i = 0; i < PhaseNames.Length; i++)
        {
            frameMs[i] = new List<double>(Capacity);
            frameBytes[i] = new List<long>(Capacity);
        }
        counters = host.Backend switch
        {
            RaylibBackend window => window.Graphics.Counters,
            HeadlessBackend headless => headless.Graphics.Counters,
            _ => null,
        };
        PuzzleGameController.OnStart += OnGameStart;
        PuzzleGameController.OnLoaded += OnGameLoaded;
        var previous = host.AfterFrame;
        host.AfterFrame = world =>
        {
            previous?.Invoke(world);
            AfterFrame(world);
        };
    }

    /// <summary>Attaches after the scene is built (its statics are reset while it builds).</summary>
    public static BenchProbe? Attach(GameHost host, bool quitAtGallery, bool detail) =>
        quitAtGallery || detail ? new BenchProbe(host, quitAtGallery, detail) : null;

    /// <summary>Milliseconds since the process was started, as the system recorded it.</summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void OnGameStart()
    {
        gameStartedAt = Stopwatch.GetTimestamp();
        firstCardAt = 0;
        trayFilling = true;
    }

    private void OnGameLoaded()
    {
        trayFilling = false;
        if (!detail)
        {
            return;
        }
        var now = Stopwatch.GetTimestamp();
        var total = Stopwatch.GetElapsedTime(gameStartedAt, now).TotalMilliseconds;
        var prepare = firstCardAt == 0 ? total : Stopwatch.GetElapsedTime(gameStartedAt, firstCardAt).TotalMilliseconds;
        var pieces = PuzzleGameController.Instance?.currentPuzzle?.PuzzlePieces.Count ?? 0;
        // The tray shows one card per 0.05 s by design; what is left over is the game's own cost
        // (and the wait's rounding up to whole frames).
        var fill = pieces * 50.0;
        var artwork = PuzzleGameController.PuzzleInfo?.Info?.Psb ?? "?";
        readyLines.Add(FormattableString.Invariant(
            $"game_ready artwork={artwork} pieces={pieces} total_ms={total:0.#} tray_fill_ms={fill:0} ready_ms={total - fill:0.#} first_card_ms={prepare:0.#} filling_ms={total - prepare:0.#}"));
    }

    private void AfterFrame(World world)
    {
        if (trayFilling && firstCardAt == 0 && UIGame.Instance is { ActivePuzzlesPiecesCount: > 0 })
        {
            // The first card is on screen: the picture and the screen are built and drawn.
            firstCardAt = Stopwatch.GetTimestamp();
        }
        if (!galleryReported && GalleryTakesInput())
        {
            galleryReported = true;
            Console.WriteLine(FormattableString.Invariant($"startup_ms gallery={SinceProcessStart():0.#} frames={world.Clock.FrameCount} previews_missing={PreviewsMissing()} peak_rss_kb={StatusField("VmHWM")} rss_kb={StatusField("VmRSS")}"));
        }
        if (galleryReported && !previewsReported && PreviewsMissing() == 0)
        {
            // A first start opens the gallery before its previews are drawn: the second figure is when the last came.
            previewsReported = true;
            Console.WriteLine(FormattableString.Invariant($"startup_ms previews={SinceProcessStart():0.#} peak_rss_kb={StatusField("VmHWM")}"));
            if (quitAtGallery)
            {
                world.Platform.Quit();
            }
        }
        if (detail && world.Clock.Time > 1.0)
        {
            var phase = PhaseOf(world);
            if (phase >= 0 && frameMs[phase].Count < Capacity)
            {
                frameMs[phase].Add(host.LastFrameMilliseconds);
                frameBytes[phase].Add(host.LastFrameAllocatedBytes);
                quads[phase] += counters?.Quads ?? 0;
                switches[phase] += counters?.TextureSwitches ?? 0;
            }
        }
    }

    /// <summary>Cards of the open gallery (the large one too) still waiting for a preview being drawn.</summary>
    private static int PreviewsMissing()
    {
        if (UIMain.Instance is not { } main)
        {
            return 0;
        }
        var missing = Waiting(main.CurrentPuzzle) ? 1 : 0;
        foreach (var card in main.InGamePuzzles)
        {
            missing += Waiting(card) ? 1 : 0;
        }
        return missing;

        static bool Waiting(UIPuzzleInfo card) => card.image is { Sprite: null } && card.Info?.Info is { PreviewComing: true };
    }

    /// <summary>The gallery is open and a click on its play button would reach the button.</summary>
    private bool GalleryTakesInput()
    {
        var main = UIMain.Instance;
        // Until every preview is known the gallery has no cards to pick.
        if (main == null || !main.IsOpen || UIMain.ArtworksPending || EventSystem.Current is not { } events)
        {
            return false;
        }
        playButton ??= main.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == MainMenuNames.PlayButton);
        if (playButton == null || !playButton.SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        events.RaycastAll(Autoplayer.Centre(playButton.SceneObject), hits);
        for (var o = hits.Count > 0 ? hits[0].SceneObject : null; o != null; o = o.Parent)
        {
            if (o == playButton.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    private int PhaseOf(World world)
    {
        var game = PuzzleGameController.Instance;
        if (game == null || !game.SceneObject.ActiveSelf)
        {
            return UIMain.Instance is { IsOpen: true } ? 0 : -1;
        }
        if (trayFilling)
        {
            return 1;
        }
        return game.draggablePuzzlePiece is { } dragged && dragged.SceneObject.ActiveSelf && world.Input.PointerHeld ? 2 : 3;
    }

    /// <summary>The detail lines, printed at exit after the host's own two.</summary>
    public IEnumerable<string> Report()
    {
        if (!detail)
        {
            yield break;
        }
        foreach (var line in readyLines)
        {
            yield return line;
        }
        for (var i = 0; i < PhaseNames.Length; i++)
        {
            var ms = frameMs[i].OrderBy(x => x).ToArray();
            var bytes = frameBytes[i].OrderBy(x => x).ToArray();
            if (ms.Length == 0)
            {
                continue;
            }
            yield return FormattableString.Invariant(
                $"phase={PhaseNames[i]} frames={ms.Length} frame_ms median={ms[ms.Length / 2]:0.###} p95={ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.95))]:0.###} max={ms[^1]:0.###} alloc_bytes median={bytes[bytes.Length / 2]} max={bytes[^1]} zero_alloc_frames={bytes.Count(b => b == 0)} quads={quads[i] / ms.Length} texture_switches={switches[i] / ms.Length}");
        }
        yield return $"memory peak_rss_kb={StatusField("VmHWM")} rss_kb={StatusField("VmRSS")} gc_heap_kb={GC.GetTotalMemory(false) / 1024} gc_committed_kb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} gc_count={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
    }

    /// <summary>A kB figure of /proc/self/status (Linux), or -1.</summary>
    private static long StatusField(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(name + ":", StringComparison.Ordinal))
                {
                    // "VmHWM:	  123456 kB"
                    return long.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // Not Linux, or no /proc: the figure is left out.
        }
        return -1;
    }
}
