using Quiltora.Game.Database;

namespace Quiltora.Game.Profile;

/// <summary>The item kinds of the player's inventory.</summary>
public sealed class ItemsDatabase : DBBase<ItemsInfo>
{
    public static ItemsDatabase Instance => DBManager.Get<ItemsDatabase>();

    public ItemsInfo? GetItemById(int id) => GetById(id);
}
