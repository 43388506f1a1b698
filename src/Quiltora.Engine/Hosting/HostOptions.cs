namespace Quiltora.Engine;

/// <summary>How the host runs: the command line fills it.</summary>
public sealed class HostOptions
{
    public string DataDir { get; set; } = DefaultDataDir();

    public bool Headless { get; set; }

    /// <summary>Quit cleanly after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; set; }

    /// <summary>Each frame advances the clock this much; null uses the real frame time.</summary>
    public float? FixedDeltaTime { get; set; }

    public string? ScreenshotPath { get; set; }

    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>The size came from the command line: the window opens at it, and its placement is neither restored nor kept.</summary>
    public bool WindowSizeGiven { get; set; }

    public bool Bench { get; set; }

    public bool Autoplay { get; set; }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "quiltora");
    }
}
