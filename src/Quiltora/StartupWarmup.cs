using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Authoring.Menus;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Database;
using Quiltora.Game.UI;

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
    /// <param name="window">The window's size in pixels, for the size the gallery's title is drawn at.</param>
    public static Task Start(Vector2 window) => Task.WhenAll(
        Run(() => _ = Font.Default),
        // The gallery's title in a large window is drawn from the bold font's large glyphs: 35 ms
        // the first frame would wait for, and 4 MB a smaller window never needs.
        Run(() => Font.DefaultBold.Prepare(MainMenuBuilder.TitleSize * ScreenShape.UnitsToPixels(window))),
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
