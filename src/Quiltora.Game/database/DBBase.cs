using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Quiltora.Game.Database;

/// <summary>A database: a data asset holding a list of records.</summary>
public abstract class DBBase : DataAsset
{
    [JsonIgnore]
    public List<DBItem> Items = new();

    /// <summary>The class of this database's records, used when the asset is read.</summary>
    [JsonIgnore]
    public abstract Type RecordType { get; }

    public virtual void Refresh() { }

    /// <summary>The records as display entries for authoring tools: "None", then "Name (id: N)".</summary>
    public string[] GetEntriesList()
    {
        var entries = new string[Items.Count + 1];
        entries[0] = "None";
        for (var k = 1; k <= Items.Count; k++)
        {
            var item = Items[k - 1];
            entries[k] = string.Format(CultureInfo.InvariantCulture, "{0} (id: {1})", item.Name, item.id);
        }
        return entries;
    }

    /// <summary>The first record with that id; ids need not be unique.</summary>
    public DBItem? GetById(int id)
    {
        foreach (var item in Items)
        {
            if (item.id == id)
            {
                return item;
            }
        }
        return null;
    }

    public static T? GetInstance<T>() where T : class => GetInstance(typeof(T)) as T;

    public static DBBase? GetInstanceByType(Type type) => GetInstance(type) as DBBase;

    private static object? GetInstance(Type type)
    {
        var property = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
        if (property == null)
        {
            return null;
        }
        var value = property.GetValue(null);
        return type.IsInstanceOfType(value) ? value : null;
    }
}

/// <summary>A database whose records are of one class.</summary>
public abstract class DBBase<TRecord> : DBBase where TRecord : DBItem
{
    public override Type RecordType => typeof(TRecord);

    /// <summary>The first record with that id, if it is of the record class.</summary>
    public new TRecord? GetById(int id) => base.GetById(id) as TRecord;
}
