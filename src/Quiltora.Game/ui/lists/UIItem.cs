using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>An item of a <see cref="UIList"/>: pooled, deactivated instead of destroyed.</summary>
public class UIItem : Component
{
    /// <summary>The item's place in the list as the list last numbered it.</summary>
    public int Index;
}
