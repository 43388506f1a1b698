using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Database;

namespace Quiltora;

/// <summary>
/// Start-up work moved onto workers while the window opens (which keeps the main thread busy
/// for a fifth of a second): the fonts' glyph atlases, the UI art, and a first read of the data
/// assets and of the gallery's previews (which compiles their reading code). The scene then
/// finds fonts and art made and reads its own data quickly. Wait for it before building the
/// scene: the data read touches statics that the scene's build resets.
/// </summary>
internal static class StartupWarmup
{
    public static Task Start(string dataDir) => Task.WhenAll(
        Run(() => _ = Font.Default),
        Run(() => _ = Font.DefaultBold),
        Run(() =>
        {
            UiArt.Preload();
            _ = HintArt.Hand;
            _ = HintArt.Panel;
        }),
        Run(() => DBManager.Load(DBManager.ResourceName)),
        Run(() => ReadPreviews(dataDir)));

    /// <summary>The gallery's preview pages, read once and dropped: the reading code is compiled and the files are in memory.</summary>
    private static void ReadPreviews(string dataDir)
    {
        var cache = new ArtworkCache(Path.Combine(dataDir, "cache", "artworks"));
        foreach (var file in Directory.EnumerateFiles(PictureLibrary.ArtworksFolder, "*.svg"))
        {
            cache.TryLoadPreview(file, out _, out _);
        }
    }

    private static Task Run(Action work) => Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The scene's own load meets the same fault and reports it.
        }
    });
}
