using System.Text.Json.Serialization;

namespace Quiltora.Game.Database;

/// <summary>A record of a database: an id (−1 until authored) and its asset name.</summary>
public class DBItem : DataAsset
{
    public int id = -1;

    /// <summary>The database the record belongs to; not read at run time.</summary>
    [JsonIgnore]
    public DBBase? owner;

    public string Name => name;
}
