using System.Runtime.CompilerServices;

namespace Quiltora.Engine;

/// <summary>
/// The outward services of one platform — analytics, store review, share sheet — in their
/// desktop forms unless replaced (tests put recorders here). Reached as
/// <c>platform.Services()</c>; each <see cref="Platform"/> has its own set.
/// </summary>
public sealed class PlatformServices
{
    private static readonly ConditionalWeakTable<Platform, PlatformServices> byPlatform = new();

    private readonly Platform platform;
    private IAnalyticsSink? analytics;
    private IShareSheet? shareSheet;

    private PlatformServices(Platform platform)
    {
        this.platform = platform;
        Review = new DesktopReviewService(platform);
    }

    public static PlatformServices For(Platform platform) => byPlatform.GetValue(platform, p => new PlatformServices(p));

    /// <summary>By default <c>analytics.jsonl</c> in the data folder, opened on first use.</summary>
    public IAnalyticsSink Analytics
    {
        get => analytics ??= new JsonlAnalyticsSink(platform.DataPath);
        set => analytics = value;
    }

    public IReviewService Review { get; set; }

    public IShareSheet ShareSheet
    {
        get => shareSheet ??= new DesktopShareSheet();
        set => shareSheet = value;
    }

    public IClipboard Clipboard { get; set; } = new DesktopClipboard();

    /// <summary>Shows a folder in the desktop's file manager; replaced in tests.</summary>
    public Action<string> OpenFolder { get; set; } = OpenWithDesktopOpener;

    private static void OpenWithDesktopOpener(string folder)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        // One argument, never through a shell: the folder's name can't become a command or a flag.
        start.ArgumentList.Add(Path.GetFullPath(folder));
        using var process = System.Diagnostics.Process.Start(start);
    }

    /// <summary>At exit: whatever was sent reaches its destination.</summary>
    public void Flush() => analytics?.Flush();
}
