using Quiltora.Engine;

namespace Quiltora.Game.Profile;

/// <summary>A counted item the player holds; the count never drops below 0.</summary>
public sealed class Item
{
    /// <summary>Raised on every count assignment with the item id and the old count minus the requested one.</summary>
    public static event Action<int, int>? OnItemUpdate;

    public int id;
    public int count;

    public Item(int id, int count)
    {
        this.id = id;
        Count = count;
    }

    public int Id => id;

    public int Count
    {
        get => count;
        set
        {
            var previous = count;
            count = value < 0 ? 0 : value;
            // The change reported is what was asked for, even when the count was clamped.
            StaticEvent.Raise(OnItemUpdate, id, previous - value);
        }
    }

    public ItemsInfo? Info => ItemsDatabase.Instance.GetItemById(id);

    /// <summary>Forgets the listeners of a previous world.</summary>
    public static void ResetStatics() => OnItemUpdate = null;
}
