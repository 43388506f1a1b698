namespace Quiltora.Game.Profile;

public static class Ext
{
    /// <summary>The count of the first item of the record's kind, or 0 when the list has none.</summary>
    public static int Count(this List<Item> items, ItemsInfo info)
    {
        foreach (var item in items)
        {
            if (item.id == info.id)
            {
                return item.count;
            }
        }
        return 0;
    }
}
