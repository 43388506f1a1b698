using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Engine;

/// <summary>A monitor as the desktop reports it: its place on the desktop and its size, in pixels.</summary>
public readonly record struct MonitorInfo(string Name, int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The part a window may use. The desktop's panels and the window's title bar take some of
    /// the height, and the window library cannot tell how much, so a fixed share is kept free.
    /// </summary>
    public (int X, int Y, int Width, int Height) WorkArea
    {
        get
        {
            var top = Math.Min(64, Height / 12);
            var bottom = Math.Min(48, Height / 16);
            return (X, Y + top, Width, Math.Max(1, Height - top - bottom));
        }
    }
}

/// <summary>
/// Where the window was and how: its normal size and position on a monitor, and whether it was
/// maximised or full screen. Kept in a small file in the data folder between runs.
/// </summary>
public sealed record WindowPlacement(string Monitor, int MonitorWidth, int MonitorHeight, int X, int Y, int Width, int Height, bool Maximised, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the layouts are made for.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 480;

    /// <summary>The share of the work area a first window takes: large, with the desktop still in sight around it.</summary>
    public const float FirstShare = 0.85f;

    /// <summary>
    /// The first window on a monitor: most of its work area, so landscape on a landscape monitor
    /// and never taller than the screen, centred in it.
    /// </summary>
    public static WindowPlacement Fit(MonitorInfo monitor)
    {
        var work = monitor.WorkArea;
        var width = Math.Min(work.Width, Math.Max(MinWidth, (int)(work.Width * FirstShare)));
        var height = Math.Min(work.Height, Math.Max(MinHeight, (int)(work.Height * FirstShare)));
        return new WindowPlacement(monitor.Name, monitor.Width, monitor.Height,
            work.X + (work.Width - width) / 2, work.Y + (work.Height - height) / 2, width, height, false, false);
    }

    /// <summary>
    /// The window for this run: the remembered one on its own monitor when that monitor is still
    /// there (the same name and size), held inside it; otherwise a first window on <paramref name="current"/>.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement? saved, IReadOnlyList<MonitorInfo> monitors, MonitorInfo current)
    {
        if (saved == null)
        {
            return Fit(current);
        }
        foreach (var monitor in monitors)
        {
            if (monitor.Name == saved.Monitor && monitor.Width == saved.MonitorWidth && monitor.Height == saved.MonitorHeight)
            {
                return saved.HeldInside(monitor);
            }
        }
        return Fit(current) with { Maximised = saved.Maximised, FullScreen = saved.FullScreen };
    }

    /// <summary>No larger than the monitor's work area and with its whole title bar on the monitor.</summary>
    private WindowPlacement HeldInside(MonitorInfo monitor)
    {
        var work = monitor.WorkArea;
        var width = Math.Clamp(Width, Math.Min(MinWidth, work.Width), work.Width);
        var height = Math.Clamp(Height, Math.Min(MinHeight, work.Height), work.Height);
        var x = Math.Clamp(X, work.X, work.X + work.Width - width);
        var y = Math.Clamp(Y, work.Y, work.Y + work.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }

    /// <summary>The remembered placement, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var node = JsonNode.Parse(File.ReadAllText(path))?.AsObject();
            if (node == null)
            {
                return null;
            }
            var placement = new WindowPlacement(
                (string?)node["monitor"] ?? "",
                (int?)node["monitorWidth"] ?? 0,
                (int?)node["monitorHeight"] ?? 0,
                (int?)node["x"] ?? 0,
                (int?)node["y"] ?? 0,
                (int?)node["width"] ?? 0,
                (int?)node["height"] ?? 0,
                (bool?)node["maximised"] ?? false,
                (bool?)node["fullScreen"] ?? false);
            return placement.Width > 0 && placement.Height > 0 ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            PlatformLog.Warning($"The window's size and place in {path} could not be read ({e.Message}); it opens fitted to the screen.");
            return null;
        }
    }

    /// <summary>Writes the placement atomically; a failure is logged, never thrown: the game has ended well either way.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var node = new JsonObject
        {
            ["monitor"] = Monitor,
            ["monitorWidth"] = MonitorWidth,
            ["monitorHeight"] = MonitorHeight,
            ["x"] = X,
            ["y"] = Y,
            ["width"] = Width,
            ["height"] = Height,
            ["maximised"] = Maximised,
            ["fullScreen"] = FullScreen,
        };
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"The window's size and place could not be kept in {path}: {e.Message}");
        }
    }
}
