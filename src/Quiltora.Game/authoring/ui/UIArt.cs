using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Authoring.UI;

/// <summary>
/// The UI art of content/ui/*.svg as sprites, drawn once at their viewBox size (reference units)
/// and kept for the life of the process. Panels, buttons, cards and bars carry their 9-slice
/// borders. Full-window backgrounds are drawn for the window's height instead (in steps of √2,
/// never above their viewBox), and again when the window grows past their step.
/// </summary>
public static partial class UIArt
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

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

    /// <summary>The size step backgrounds are drawn at (<see cref="ArtworkRasterizer.ScaleOf"/>); 0 until a window height is known.</summary>
    private static int backgroundStep;

    public static string Folder => Path.Combine(DataAssets.ContentRoot, "ui");

    /// <summary>
    /// The window is this large: backgrounds, stretched over it, are drawn from now on with about
    /// as many pixels as it has on its more demanding side. Those already drawn at a smaller step
    /// are drawn again; the sprites they replace are returned (their textures freed once whoever
    /// shows them took the new ones).
    /// </summary>
    public static IReadOnlyDictionary<Sprite, Sprite> ShowBackgroundsAt(float windowWidth, float windowHeight)
    {
        var replaced = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        lock (gate)
        {
            var step = Math.Min(0, ArtworkRasterizer.StepFor(MathF.Max(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight)));
            if (step == backgroundStep)
            {
                return replaced;
            }
            var grows = step > backgroundStep;
            backgroundStep = step;
            if (!grows)
            {
                // Sharper than needed is still right; only the next ones are drawn smaller.
                return replaced;
            }
            foreach (var (stem, old) in cache.Where(e => e.Key.StartsWith(BackgroundPrefix, StringComparison.Ordinal)).ToList())
            {
                if (old.Density < ArtworkRasterizer.ScaleOf(step))
                {
                    var next = Load(stem);
                    cache[stem] = next;
                    replaced[old] = next;
                }
            }
        }
        return replaced;
    }

    /// <summary>Where drawn art is kept between runs (the game sets &lt;dataDir&gt;/cache/ui); null draws every time.</summary>
    public static string? CacheFolder { get; set; }

    /// <summary>Loads every art of the folder now (a start-up worker does, while the window opens).</summary>
    public static void Preload()
    {
        foreach (var file in Directory.EnumerateFiles(Folder, "*.svg"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (StemPattern().IsMatch(stem))
            {
                Get(stem);
            }
        }
    }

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
        if (!StemPattern().IsMatch(stem))
        {
            throw new ArgumentException($"'{stem}' is not a UI art name.", nameof(stem));
        }
        var text = File.ReadAllText(Path.Combine(Folder, stem + ".svg"));
        var (width, height) = ViewBoxSize(text, stem);
        var name = "ui/" + stem;
        // A background fills the window, stretched: as many pixels as the window has, no more.
        var density = stem.StartsWith(BackgroundPrefix, StringComparison.Ordinal) ? ArtworkRasterizer.ScaleOf(backgroundStep) : 1f;
        width = Math.Max(1, (int)MathF.Ceiling(width * density));
        height = Math.Max(1, (int)MathF.Ceiling(height * density));
        // Drawn through the artwork guard, like every SVG the game reads.
        // UI art is only ever drawn: the window's GPU copy is enough.
        var texture = new Texture(width, height, Draw(stem, text, width, height), name) { ReleasePixelsAfterUpload = true };
        return new Sprite(texture, new RectInt(0, 0, width, height), name: name, border: borders.GetValueOrDefault(stem)) { Density = density };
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
