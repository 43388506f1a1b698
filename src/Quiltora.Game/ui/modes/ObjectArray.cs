using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>
/// One mode of a <see cref="UIModeSwitcher"/>, or its default state: objects to show and
/// property swaps. Each array is applied from its last entry to its first, so when two entries
/// name the same target the earlier one is left in place; missing targets are skipped.
/// </summary>
[Serializable]
public sealed class ObjectArray
{
    public string ModeName = "";

    public SceneObject?[] Objects = [];

    public SpriteSwap[] Sprites = [];

    public ColorSwap[] Colors = [];

    public MaterialSwap[] Materials = [];

    public PositionSwap[] Positions = [];

    public void ApplyObjects(bool active)
    {
        for (var i = Objects.Length - 1; i >= 0; i--)
        {
            if (SceneObject.Exists(Objects[i]))
            {
                Objects[i]!.SetActive(active);
            }
        }
    }

    public void ApplySprites()
    {
        for (var i = Sprites.Length - 1; i >= 0; i--)
        {
            if (Sprites[i]?.Target is { } image && Component.Exists(image))
            {
                image.Sprite = Sprites[i].Sprite;
            }
        }
    }

    public void ApplyColors()
    {
        for (var i = Colors.Length - 1; i >= 0; i--)
        {
            if (Colors[i]?.Target is { } graphic && Component.Exists(graphic))
            {
                graphic.Color = Colors[i].Color;
            }
        }
    }

    public void ApplyMaterials()
    {
        for (var i = Materials.Length - 1; i >= 0; i--)
        {
            if (Materials[i]?.Target is { } renderer && Component.Exists(renderer))
            {
                renderer.Material = Materials[i].Material ?? Material.Default;
            }
        }
    }

    public void ApplyPositions()
    {
        for (var i = Positions.Length - 1; i >= 0; i--)
        {
            if (Positions[i]?.Target is { } target && SceneObject.Exists(target))
            {
                target.LocalPosition = Positions[i].Position;
            }
        }
    }

    internal void ApplyAll(bool active)
    {
        ApplyObjects(active);
        ApplySprites();
        ApplyColors();
        ApplyMaterials();
        ApplyPositions();
    }
}
