using Quiltora.Game.Database;

namespace Quiltora.Game.Profile;

/// <summary>One kind of counted item; <see cref="image"/> names its picture.</summary>
public sealed class ItemsInfo : DBItem
{
    public string image = "";

    /// <summary>The count every player starts with.</summary>
    public int DefaultCount;
}
