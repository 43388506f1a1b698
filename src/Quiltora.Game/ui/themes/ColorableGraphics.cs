using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Marks a UI graphic that the colour theme recolours, and the role it plays.</summary>
public sealed class ColorableGraphics : Component
{
    public Graphic? graphic;

    public ThemenType Type;

    public ThemenType ThemenType => Type;

    public Color Color
    {
        set
        {
            if (graphic != null)
            {
                graphic.Color = value;
            }
        }
    }
}
