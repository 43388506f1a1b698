using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Sets a renderer's material. UI graphics draw without materials here, so the target is a sprite renderer.</summary>
[Serializable]
public sealed class MaterialSwap
{
    public SpriteRenderer? Target;

    public Material? Material;
}
