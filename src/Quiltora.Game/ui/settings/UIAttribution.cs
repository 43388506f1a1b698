using Quiltora.Game.Audio;

namespace Quiltora.Game.UI;

/// <summary>The credits: the artworks' authors, the font and the libraries the game is built on.</summary>
public sealed class UIAttribution : UIWithCloseButton
{
    protected override void OnClose() => SoundController.Instance?.StopAll();
}
