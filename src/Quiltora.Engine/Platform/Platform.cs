using System.Diagnostics;

namespace Quiltora.Engine;

/// <summary>
/// The device services the game leans on, in their desktop forms. The host fills it; tests
/// give it a temporary data folder and replace the outward-facing hooks.
/// </summary>
public sealed class Platform
{
    public const string DefaultApplicationIdentifier = "org.quiltora.game";

    /// <summary>The persistent data folder (store, previews, analytics).</summary>
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "quiltora-scratch");

    public string ApplicationIdentifier { get; set; } = DefaultApplicationIdentifier;

    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    public float Dpi { get; set; } = 96f;

    /// <summary>Whether the desktop asks for fewer animations (null: it does not say). It may start a program: call it from a worker.</summary>
    public Func<bool?> ReducedMotionPreference { get; set; } = static () => null;

    /// <summary>The English name of the user's language ("English", "Russian").</summary>
    public string DeviceLanguage { get; set; } = DeviceLocale.LanguageName(Environment.GetEnvironmentVariable);

    public bool QuitRequested { get; private set; }

    /// <summary>Starts the program that opens a checked link; replaced in tests.</summary>
    public Action<string> LaunchUrl { get; set; } = LaunchWithDesktopOpener;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http, https or mailto link with the desktop's opener, never through a shell.
    /// Anything else is refused and logged.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!SafeLink.TryNormalize(url, out var normalized))
        {
            PlatformLog.Warning($"Refused to open the link '{SafeLink.Describe(url)}'.");
            return false;
        }
        try
        {
            LaunchUrl(normalized);
            return true;
        }
        catch (Exception e)
        {
            PlatformLog.Warning($"Could not open the link: {e.Message}");
            return false;
        }
    }

    private static void LaunchWithDesktopOpener(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // One argument, after the end of options: the link can't become a flag.
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}
