using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Database;

namespace Quiltora;

/// <summary>
/// Start-up work moved onto workers while the window opens (which keeps the main thread busy
/// for a fifth of a second): the fonts' glyph atlases the gallery draws from, the UI art, and a first read of the data
/// assets (which compiles their reading code). The scene then finds fonts and art made and
/// reads its own data quickly. Build the scene once it has finished: the data read touches
/// statics that the scene's build resets. (The artworks warm up in their library.)
/// </summary>
internal static class StartupWarmup
{
    public static Task Start() => Task.WhenAll(
        Run(() => _ = Font.Default),
        // The gallery's title is drawn from the bold font's large glyphs: 35 ms the first frame would wait for.
        Run(() => Font.DefaultBold.Prepare(96)),
        Run(() =>
        {
            UIArt.Preload();
            _ = HintArt.Hand;
            _ = HintArt.Panel;
        }),
        Run(() => DBManager.Load(DBManager.ResourceName)));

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
