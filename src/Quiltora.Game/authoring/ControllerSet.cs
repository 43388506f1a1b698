using Quiltora.Game.Audio;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Hints;
using Quiltora.Game.Input;
using Quiltora.Game.Localisation;
using Quiltora.Game.Profile;
using Quiltora.Game.Scripts;
using Quiltora.Game.Services;
using Quiltora.Game.UI;

namespace Quiltora.Game.Authoring;

/// <summary>
/// The authored controller array. Its order decides the order of Init: the last element is
/// initialised first, so the progress check (which raises the level) runs before the tutorial
/// scripts look at the level, and the windows exist before the theme paints them.
/// </summary>
public static class ControllerSet
{
    /// <summary>The controllers that are authored together with their scene objects.</summary>
    public sealed record Parts(PuzzleGameController Game, UIController Windows, UIThemeController Themes, HintsController Hints);

    public static List<Controller> Create(Parts parts) =>
    [
        new GoogleTools(),
        new LocalisationsController(),
        new SoundController(),
        new InputController(),
        new AccessSettings(),
        parts.Themes,
        parts.Windows,
        parts.Hints,
        new PlayerScriptsController(),
        PlayerInfoController.Create(),
        parts.Game,
        new PlayersPuzzleController(),
    ];
}
