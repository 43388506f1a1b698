using Quiltora.Engine;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring.Menus;

/// <summary>
/// The menus' windows, built under the windows canvas in drawing order: the main menu at the
/// bottom, then the loading window and the dialogs above it.
/// </summary>
public sealed record MenuWindows(UIMain Main, UILoading Loading, UISettings Settings, UIAttribution Attribution, UIRate Rate, UIQuit Quit, UIImport Import, UIRemoveArtwork RemoveArtwork, UIAccess Access)
{
    /// <summary>Registration order for the window manager.</summary>
    public IReadOnlyList<UserInterface> All => [Main, Loading, Settings, Attribution, Rate, Quit, Import, RemoveArtwork, Access];

    /// <summary>Builds them all; the main menu then waits for the save document and opens.</summary>
    public static MenuWindows Build(SceneObject windowsParent, int clickSound, IEnumerable<PuzzleInfo>? catalogue = null)
    {
        var main = MainMenuBuilder.Build(windowsParent, clickSound, out var settingsButton);
        var loading = LoadingWindowBuilder.Build(windowsParent);
        var settings = SettingsWindowBuilder.Build(windowsParent, clickSound);
        var attribution = catalogue == null
            ? AttributionWindowBuilder.Build(windowsParent, clickSound)
            : AttributionWindowBuilder.Build(windowsParent, clickSound, catalogue);
        var rate = RateWindowBuilder.Build(windowsParent, clickSound);
        var quit = QuitWindowBuilder.Build(windowsParent, clickSound);
        var access = AccessWindowBuilder.Build(windowsParent, clickSound);
        // Ctrl+Q quits from anywhere, whichever window is in front.
        windowsParent.AddComponent<QuitShortcut>();
        var import = ImportWindowBuilder.Build(windowsParent, clickSound);
        var remove = RemoveArtworkWindowBuilder.Build(windowsParent, clickSound);
        settingsButton.SceneObject.AddComponent<UIOpenButton>().Interface = settings;
        main.SceneObject.AddComponent<GalleryImportInput>().main = main;
        MainMenuBuilder.Start(main);
        return new MenuWindows(main, loading, settings, attribution, rate, quit, import, remove, access);
    }

    /// <summary>Puts a window (the game screen) right above the main menu, below the loading window and the dialogs.</summary>
    public void PlaceAboveMain(UserInterface window) => window.SceneObject.SetSiblingIndex(Main.SceneObject.SiblingIndex + 1);
}
