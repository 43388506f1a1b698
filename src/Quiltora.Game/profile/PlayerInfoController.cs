/*
 * Keeps the player's level, scores and inventory in memory and moves them to and from one JSON
 * save section. Deserialize fills the inventory from the item database when needed, lays saved
 * scores and counts over it, then refreshes the level. Serialize replaces only the parts whose
 * JSON differs from memory. Counts live in Item objects whose setter raises OnItemUpdate on each
 * assignment, so loading and rebuilding the inventory notify listeners too.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Services;

namespace Quiltora.Game.Profile;

/// <summary>
/// The player profile: the level (the count of the level item), score records, a last score
/// and the inventory, saved as the section "soundc" on every pass of the save loop.
/// </summary>
public sealed class PlayerInfoController : Controller, ISerializable
{
    public const string ProfileAsset = "profile";
    private const int MaxRecords = 20;

    /// <summary>
    /// Copy of the level item's count, refreshed by SetLevelCount and Deserialize. Without a level
    /// item it is the only place the level is held, and Serialize does not write it.
    /// </summary>
    private int level;

    /// <summary>Authored: the id of the item kind whose count is the level.</summary>
    public int LevelItemId;

    private Item? levelItem;
    /// <summary>
    /// Copy of recordsList as addScore last left it. Deserialize replaces recordsList, and
    /// LoadScore then merges this array back in, so scores made earlier in the run outlive a load.
    /// </summary>
    private int[] records = [];
    private readonly List<int> gp_recordsList = new();
    private List<int> recordsList = new();
    private int lastScore;
    public List<Item> Items = new();

    public static readonly string _name = "soundc";

    private bool missingLevelItemReported;

    public static PlayerInfoController? Instance => Controllers.Get<PlayerInfoController>();

    /// <summary>A profile with its authored fields from content/data/profile.json, when that file exists.</summary>
    public static PlayerInfoController Create()
    {
        var controller = new PlayerInfoController();
        if (DataAssets.Exists(ProfileAsset) && DataAssets.LoadJson(ProfileAsset) is JsonObject authored)
        {
            controller.LevelItemId = SaveJson.GetInt(authored, nameof(LevelItemId));
        }
        return controller;
    }

    public int Level => level;

    public List<int> Scores => recordsList;

    public int MaxScore => recordsList.Count > 0 ? recordsList[0] : 0;

    public int LastScore => lastScore;

    public bool HaveSave => lastScore > 0;

    public string Name() => _name;

    private Item? LevelItem
    {
        get
        {
            levelItem ??= Items.Find(i => i.id == LevelItemId);
            if (levelItem == null && !missingLevelItemReported)
            {
                missingLevelItemReported = true;
                PlatformLog.Error($"The items database has no level item (id {LevelItemId}); the level is kept for this run only.");
            }
            return levelItem;
        }
    }

    private int LevelCount => LevelItem?.Count ?? level;

    public void LevelUp()
    {
        // At int.MaxValue the level stays put: Add sums in long, 2147483647 + 1 = 2147483648, and
        // clamps back to 2147483647.
        SetLevelCount(Add(LevelCount, 1));
        GoogleTools.LogLevelUp(level);
    }

    public void SetLevel(int count) => SetLevelCount(count);

    private void SetLevelCount(int count)
    {
        var item = LevelItem;
        if (item != null)
        {
            item.Count = count;
            // Read back rather than copied from the argument because the setter clamps:
            // SetLevel(-3) stores 0 in both places.
            level = item.Count;
        }
        else
        {
            // No item to hold the level: keep it in memory, never below 0, like a count.
            level = Math.Max(0, count);
        }
    }

    public static void AddScore(int score) => Instance?.addScore(score);

    public static void AddHighScore(int score) => Instance?.addHighScore(score);

    public void Save(int _score) => lastScore = _score;

    public void ClearSaves() => lastScore = 0;

    // A count kept for years (or edited by hand) stops at the top instead of wrapping to nothing.
    private static int Add(int count, long change) => (int)Math.Clamp(count + change, int.MinValue, int.MaxValue);

    /// <summary>
    /// A negative _count lowers an existing entry; a new entry then starts at 0, because Item's
    /// constructor goes through the clamping setter.
    /// </summary>
    public void AddItems(int _id, int _count)
    {
        var item = Items.Find(i => i.id == _id);
        if (item != null)
        {
            item.Count = Add(item.count, _count);
        }
        else
        {
            Items.Add(new Item(_id, _count));
        }
    }

    public void AddItems(int _id)
    {
        var info = ItemsDatabase.Instance.GetItemById(_id);
        if (info != null)
        {
            AddItems(_id, info.DefaultCount);
        }
    }

    public void RemoveItems(int _id, int _count)
    {
        var item = Items.Find(i => i.id == _id);
        if (item != null)
        {
            // Widened before negating, since -int.MinValue does not fit an int. Removing 8 from 5
            // asks for -3: the count becomes 0 while listeners get 5 - (-3) = 8.
            item.Count = Add(item.count, -(long)_count);
        }
        else
        {
            AddItems(_id, 0);
        }
    }

    public void InitItems()
    {
        Items.Clear();
        foreach (var record in ItemsDatabase.Instance.Items)
        {
            if (record is ItemsInfo info)
            {
                Items.Add(new Item(info.id, info.DefaultCount));
            }
        }
        // The old Item objects have just been dropped; a reference kept from before would take
        // level changes that Serialize, which walks Items, never sees.
        levelItem = Items.Find(i => i.id == LevelItemId);
    }

    /// <summary>
    /// A score is kept once, and only when positive: 0 is turned away at the start, negatives are
    /// removed after the sort. Adding 70 to 90, 50 gives 90, 70, 50, so MaxScore can read the first
    /// entry.
    /// </summary>
    private void addScore(int score)
    {
        if (score == 0 || recordsList.Contains(score))
        {
            return;
        }
        recordsList.Add(score);
        recordsList.Sort();
        recordsList.Reverse();
        recordsList.RemoveAll(v => v <= 0);
        records = recordsList.ToArray();
    }

    private void addHighScore(int score)
    {
        if (gp_recordsList.Contains(score))
        {
            return;
        }
        gp_recordsList.Add(score);
        gp_recordsList.Sort();
        gp_recordsList.Reverse();
    }

    private void LoadScore()
    {
        Array.Sort(records);
        Array.Reverse(records);
        foreach (var value in records)
        {
            if (value != 0 && !recordsList.Contains(value))
            {
                recordsList.Add(value);
            }
        }
        // Cuts from the end: 18 saved scores and 5 merged ones make 23, so the 3 from index 20 on
        // go.
        if (recordsList.Count > MaxRecords)
        {
            recordsList.RemoveRange(MaxRecords, recordsList.Count - MaxRecords);
        }
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        obj ??= new JsonObject();
        // Drops the zeros that Deserialize puts in for unreadable entries, before HoldsRecords
        // compares, so that the check sees the list as it will be written.
        recordsList.RemoveAll(v => v == 0);
        // Written every pass; nodes that already hold exactly these values stay, so a pass in
        // which nothing changed allocates nothing (the document is the same either way).
        if (!HoldsRecords(obj["rec"] as JsonArray))
        {
            var rec = new JsonArray();
            foreach (var value in recordsList)
            {
                rec.Add(value);
            }
            obj["rec"] = rec;
        }
        if (!HoldsItems(obj["itm"] as JsonArray))
        {
            var itm = new JsonArray();
            foreach (var item in Items)
            {
                itm.Add(new JsonObject { ["id"] = item.id, ["c"] = item.count });
            }
            obj["itm"] = itm;
        }
        if (!IsInt(obj["s"], lastScore))
        {
            obj["s"] = lastScore;
        }
        return obj;
    }

    private bool HoldsRecords(JsonArray? rec)
    {
        if (rec == null || rec.Count != recordsList.Count)
        {
            return false;
        }
        for (var i = 0; i < rec.Count; i++)
        {
            if (!IsInt(rec[i], recordsList[i]))
            {
                return false;
            }
        }
        return true;
    }

    private bool HoldsItems(JsonArray? itm)
    {
        if (itm == null || itm.Count != Items.Count)
        {
            return false;
        }
        for (var i = 0; i < itm.Count; i++)
        {
            // Strict on shape as well as values: exactly two keys with "id" first, as Serialize
            // writes them. An entry with a further key or the reverse order causes the whole array
            // to be rebuilt.
            if (itm[i] is not JsonObject { Count: 2 } entry || entry.GetAt(0).Key != "id"
                || !IsInt(entry["id"], Items[i].id) || !IsInt(entry["c"], Items[i].count))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsInt(JsonNode? node, int expected) =>
        node is JsonValue value && value.TryGetValue<int>(out var actual) && actual == expected;

    public void Deserialize(JsonObject? obj)
    {
        // Done before the null check so that a player without a save section also gets the default
        // counts. When the sizes already match, the entries and their current counts stay.
        if (Items.Count != ItemsDatabase.Instance.Items.Count)
        {
            InitItems();
        }
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(_name);
        recordsList = new List<int>();
        foreach (var element in read.Array(obj, "rec"))
        {
            // Not a number: a 0 in its place, which the next write drops.
            recordsList.Add(read.IntOf(element, "rec[]"));
        }
        lastScore = read.Int(obj, "s");
        LoadScore();
        foreach (var element in read.Array(obj, "itm"))
        {
            // An id that can't be read must not land on item 0: the entry is skipped.
            if (read.Object(element, "itm[]") is not { } entry || !read.TryInt(entry, "id", out var id, "itm[]"))
            {
                continue;
            }
            // Counts are set only on kinds already in Items: a saved id without an entry is passed
            // over, and a kind the save leaves out keeps its count.
            var item = Items.Find(i => i.id == id);
            if (item != null)
            {
                item.Count = read.Int(entry, "c", "itm[]");
            }
        }
        // Has to follow the item loop, which may just have changed the level item's count.
        level = LevelCount;
        read.Report();
    }

    /// <summary>Test and tool access to the copy of the records list.</summary>
    internal IReadOnlyList<int> RecordsCopy => records;

    internal IReadOnlyList<int> HighScores => gp_recordsList;
}
