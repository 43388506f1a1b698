using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Sets an image's sprite.</summary>
[Serializable]
public sealed class SpriteSwap
{
    public Image? Target;

    public Sprite? Sprite;
}
