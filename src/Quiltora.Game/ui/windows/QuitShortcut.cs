using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Ctrl+Q quits at once, as desktop programs do; the store is written on the way out.</summary>
public sealed class QuitShortcut : Component
{
    protected override void Update()
    {
        var input = SceneObject.World?.Input;
        if (input != null && input.GetKeyDown(Key.Q) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
        {
            SceneObject.World!.Platform.Quit();
        }
    }
}
