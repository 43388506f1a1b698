using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Sets a UI graphic's colour.</summary>
[Serializable]
public sealed class ColorSwap
{
    public Graphic? Target;

    public Color Color = Color.White;
}
