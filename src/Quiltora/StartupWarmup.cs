using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Authoring.UI;
using Quiltora.Game.Database;

namespace Quiltora;

/// <summary>
/// Start-up work moved onto a worker while the window opens (which keeps the main thread busy
/// for a fifth of a second): the fonts' glyph atlases, the UI art, and a first read of the data
/// assets, which compiles the JSON reading code. The scene then finds the fonts and art made and
/// reads its own data assets quickly. Wait for it before building the scene: the data read
/// touches statics that the scene's build resets.
/// </summary>
internal static class StartupWarmup
{
    public static Task Start() => Task.WhenAll(
        Run(() => _ = Font.Default),
        Run(() => _ = Font.DefaultBold),
        Run(() =>
        {
            UiArt.Preload();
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
