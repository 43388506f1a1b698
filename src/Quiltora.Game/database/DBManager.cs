using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;

namespace Quiltora.Game.Database;

/// <summary>
/// The registry of data assets: every database and the settings asset, each of its own class,
/// loaded by the name "DBManager" from the content folder and handed out by exact type.
/// </summary>
public sealed class DBManager : DataAsset
{
    public const string ResourceName = "DBManager";

    public DataAsset[] registeredAssets = [];
    private Dictionary<Type, DataAsset>? lookupMap;
    private static DBManager? instance;

    public static DBManager Instance => instance ??= Load(ResourceName);

    public static T Get<T>() where T : class
    {
        instance ??= Load(ResourceName);
        return instance.GetByType<T>();
    }

    private T GetByType<T>() where T : class
    {
        if (lookupMap == null)
        {
            lookupMap = new Dictionary<Type, DataAsset>();
            foreach (var asset in registeredAssets)
            {
                lookupMap.Add(asset.GetType(), asset);
            }
        }
        return (T)(object)lookupMap[typeof(T)];
    }

    /// <summary>Uses this registry from now on (tests install small ones).</summary>
    public static void Install(DBManager manager) => instance = manager;

    internal static void Reset() => instance = null;

    /// <summary>
    /// Reads the registry file: { "assets": [ { "type": "PuzzleDatabase", "file": "puzzles" } ] }.
    /// Only classes of this game's own assembly can be named.
    /// </summary>
    public static DBManager Load(string name)
    {
        var root = DataAssets.LoadJson(name);
        var manager = new DBManager { name = name };
        var assets = new List<(Type Type, string File)>();
        if (root["assets"] is not JsonArray entries)
        {
            throw new DataAssetException($"{DataAssets.PathOf(name)}: \"assets\" must be an array");
        }
        foreach (var entry in entries)
        {
            var typeName = (entry as JsonObject)?["type"]?.GetValue<string>();
            var file = (entry as JsonObject)?["file"]?.GetValue<string>();
            if (typeName == null || file == null)
            {
                throw new DataAssetException($"{DataAssets.PathOf(name)}: each asset needs \"type\" and \"file\"");
            }
            var type = DataAssetTypes.Resolve(typeName)
                ?? throw new DataAssetException($"{DataAssets.PathOf(name)}: unknown asset type '{typeName}'");
            assets.Add((type, file));
        }
        // Side by side: a first read of a start-up is mostly compiling each file's reading code
        // (settings, puzzles and scripts take 30 to 60 ms each), and the files do not depend on
        // each other. A fault is the one of the first file in the registry's order, as if read in turn.
        var loaded = new DataAsset[assets.Count];
        var faults = new ExceptionDispatchInfo?[assets.Count];
        Parallel.For(0, assets.Count, i =>
        {
            try
            {
                loaded[i] = LoadAsset(assets[i].Type, assets[i].File);
            }
            catch (Exception e)
            {
                faults[i] = ExceptionDispatchInfo.Capture(e);
            }
        });
        Array.Find(faults, f => f != null)?.Throw();
        manager.registeredAssets = loaded;
        return manager;
    }

    public static DataAsset LoadAsset(Type type, string file)
    {
        var node = DataAssets.LoadJson(file);
        try
        {
            var asset = (DataAsset)(node.Deserialize(type, DataAssets.SerializerOptions)
                ?? throw new DataAssetException($"{DataAssets.PathOf(file)}: empty"));
            if (string.IsNullOrEmpty(asset.name))
            {
                asset.name = file;
            }
            if (asset is DBBase db)
            {
                ReadRecords(db, node, file);
            }
            asset.OnLoaded();
            return asset;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new DataAssetException($"{DataAssets.PathOf(file)}: {e.Message}", e);
        }
    }

    private static void ReadRecords(DBBase db, JsonNode node, string file)
    {
        if (node["Items"] is not JsonArray items)
        {
            throw new DataAssetException($"{DataAssets.PathOf(file)}: \"Items\" must be an array");
        }
        var index = 0;
        foreach (var item in items)
        {
            if (item?.Deserialize(db.RecordType, DataAssets.SerializerOptions) is not DBItem record)
            {
                throw new DataAssetException($"{DataAssets.PathOf(file)}: record {index} is empty");
            }
            record.owner = db;
            record.OnLoaded();
            db.Items.Add(record);
            index++;
        }
    }
}
