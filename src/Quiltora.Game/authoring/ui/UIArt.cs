using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Authoring.UI;

/// <summary>
/// The UI art of content/ui/*.svg as sprites, kept for the life of the process. Panels, buttons,
/// cards and bars carry their 9-slice borders. Each is drawn for the size it is shown at: the
/// window's UI scale, in steps of √2, never above its viewBox (reference units); full-window
/// backgrounds for the window's more demanding side. When the window or the UI scale grows past
/// a step, the art is drawn again (on a worker in the game) and each sprite takes its new pixels
/// in place, so whatever holds it shows them.
/// </summary>
public static partial class UIArt
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static readonly ConcurrentQueue<(Sprite Sprite, Texture Texture, float Density)> redrawn = new();

    /// <summary>9-slice margins in viewBox pixels (left, bottom, right, top), from the art's own notes.</summary>
    private static readonly Dictionary<string, Vector4> borders = new(StringComparer.Ordinal)
    {
        ["panel"] = new(104, 118, 104, 100),
        ["button_primary"] = new(52, 56, 52, 52),
        ["button_secondary"] = new(52, 56, 52, 52),
        ["progress_track"] = new(18, 20, 18, 20),
        ["progress_fill"] = new(18, 20, 18, 20),
        ["tray_card"] = new(44, 46, 44, 42),
        ["focus_ring"] = new(52, 52, 52, 52),
    };

    /// <summary>The canvas the UI art is authored for.</summary>
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    private const string BackgroundPrefix = "background_";

    /// <summary>The size steps (<see cref="ArtworkRasterizer.ScaleOf"/>) backgrounds and the other art are drawn at; 0 until a window is known.</summary>
    private static int backgroundStep;
    private static int artStep;
    private static Task redrawing = Task.CompletedTask;

    /// <summary>Whether art drawn again for a larger window is drawn on a worker (the game) or at once (tests, scripted runs).</summary>
    public static bool RedrawOnWorker { get; set; }

    /// <summary>
    /// The window is this large and its UI this scaled: art is drawn from now on with about as
    /// many pixels as it is shown with. Art already drawn at a smaller step is drawn again; its
    /// sprites take the new pixels at the next <see cref="ApplyRedrawn"/>. A smaller window keeps
    /// the sharper art it has.
    /// </summary>
    public static void ShowAt(float windowWidth, float windowHeight, float uiScale = 1f)
    {
        List<(Sprite Sprite, string Stem)> stale;
        lock (gate)
        {
            var screen = new Vector2(windowWidth, windowHeight);
            var reference = new Vector2(ReferenceWidth, ReferenceHeight);
            var background = Math.Min(0, ArtworkRasterizer.StepFor(MathF.Max(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight)));
            var art = Math.Min(0, ArtworkRasterizer.StepFor(CanvasScaler.Scale(screen, reference) * (uiScale > 0 ? uiScale : 1f)));
            if (background == backgroundStep && art == artStep)
            {
                return;
            }
            backgroundStep = background;
            artStep = art;
            stale = [.. cache.Where(e => e.Value.Density < DensityOf(e.Key)).Select(e => (e.Value, e.Key))];
        }
        if (stale.Count == 0)
        {
            return;
        }
        void Draw()
        {
            foreach (var (sprite, stem) in stale)
            {
                try
                {
                    var (texture, density) = Drawn(stem);
                    redrawn.Enqueue((sprite, texture, density));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The art drawn before stays, softer than it could be.
                    PlatformLog.Warning($"The UI art '{stem}' could not be drawn again for the larger window: {e.Message}");
                }
            }
        }
        if (RedrawOnWorker)
        {
            // One drawing at a time, in the order asked: a later, larger step is drawn after this one.
            redrawing = redrawing.ContinueWith(_ => Draw(), TaskScheduler.Default);
        }
        else
        {
            Draw();
        }
    }

    /// <summary>Main thread: sprites drawn again take their new pixels; the old textures are released.</summary>
    public static void ApplyRedrawn()
    {
        while (redrawn.TryDequeue(out var next))
        {
            var (sprite, texture, density) = next;
            if (density <= sprite.Density)
            {
                // Drawn for a step that a larger one overtook.
                texture.Dispose();
                continue;
            }
            var old = sprite.Texture;
            sprite.Redraw(texture, new RectInt(0, 0, texture.Width, texture.Height), density);
            old.Dispose();
        }
    }

    /// <summary>Forgets the art drawn and the window it was drawn for; sprites already handed out stay as they are (tests start from here).</summary>
    internal static void Forget()
    {
        lock (gate)
        {
            cache.Clear();
            backgroundStep = artStep = 0;
        }
        redrawn.Clear();
    }

    private static float DensityOf(string stem) =>
        ArtworkRasterizer.ScaleOf(stem.StartsWith(BackgroundPrefix, StringComparison.Ordinal) ? backgroundStep : artStep);

    public static string Folder => Path.Combine(DataAssets.ContentRoot, "ui");

    /// <summary>Where drawn art is kept between runs (the game sets &lt;dataDir&gt;/cache/ui); null draws every time.</summary>
    public static string? CacheFolder { get; set; }

    /// <summary>Loads every art of the folder now (a start-up worker does, while the window opens).</summary>
    public static void Preload()
    {
        var stems = Directory.EnumerateFiles(Folder, "*.svg").Select(Path.GetFileNameWithoutExtension).Where(stem => StemPattern().IsMatch(stem!)).ToList();
        // Side by side: only the parsing takes turns (the renderer's lock), a first start draws
        // forty-odd images, and the window cannot show the gallery before they are drawn.
        Parallel.ForEach(stems, new ParallelOptions { MaxDegreeOfParallelism = PreloadWorkers }, stem =>
        {
            lock (gate)
            {
                if (cache.ContainsKey(stem!))
                {
                    return;
                }
            }
            var sprite = Load(stem!);
            lock (gate)
            {
                // One asked for meanwhile is the one handed out.
                cache.TryAdd(stem!, sprite);
            }
        });
    }

    private static int PreloadWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>The sprite of content/ui/STEM.svg, named "ui/STEM".</summary>
    public static Sprite Get(string stem)
    {
        lock (gate)
        {
            if (cache.TryGetValue(stem, out var sprite))
            {
                return sprite;
            }
            sprite = Load(stem);
            cache[stem] = sprite;
            return sprite;
        }
    }

    private static Sprite Load(string stem)
    {
        var (texture, density) = Drawn(stem);
        // Named "ui/STEM" after its texture.
        return new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), border: borders.GetValueOrDefault(stem)) { Density = density };
    }

    // The art's pixels at the density its kind is shown at now.
    private static (Texture Texture, float Density) Drawn(string stem)
    {
        if (!StemPattern().IsMatch(stem))
        {
            throw new ArgumentException($"'{stem}' is not a UI art name.", nameof(stem));
        }
        var text = File.ReadAllText(Path.Combine(Folder, stem + ".svg"));
        var (width, height) = ViewBoxSize(text, stem);
        float density;
        lock (gate)
        {
            density = DensityOf(stem);
        }
        width = Math.Max(1, (int)MathF.Ceiling(width * density));
        height = Math.Max(1, (int)MathF.Ceiling(height * density));
        // Drawn through the artwork guard, like every SVG the game reads.
        // UI art is only ever drawn: the window's GPU copy is enough.
        return (new Texture(width, height, Draw(stem, text, width, height), "ui/" + stem) { ReleasePixelsAfterUpload = true }, density);
    }

    /// <summary>UI art drawn at a size, through the disk cache when there is one.</summary>
    public static byte[] Draw(string stem, string svgText, int width, int height) => CacheFolder is { } folder
        ? new UIArtCache(folder).Load(stem, svgText, width, height, () => SvgImage.Render(svgText, width, height))
        : SvgImage.Render(svgText, width, height);

    private static (int Width, int Height) ViewBoxSize(string text, string stem)
    {
        var match = ViewBoxPattern().Match(text);
        if (!match.Success)
        {
            throw new FormatException($"ui/{stem}.svg has no viewBox.");
        }
        var w = float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var h = float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        return ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex StemPattern();

    [GeneratedRegex("viewBox=\"\\s*[-0-9.]+[ ,]+[-0-9.]+[ ,]+([0-9.]+)[ ,]+([0-9.]+)\\s*\"")]
    private static partial Regex ViewBoxPattern();
}
