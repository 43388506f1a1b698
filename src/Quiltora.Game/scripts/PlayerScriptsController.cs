using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Profile;

namespace Quiltora.Game.Scripts;

/// <summary>
/// Runs each tutorial script once per player, at its level, and keeps the player's progress on
/// them as the save section "scrc". Only the first unfinished script is ever looked at: at
/// start-up and whenever a running script ends.
/// </summary>
public sealed class PlayerScriptsController : Controller, ISerializable
{
    public static readonly string _name = "scrc";

    private const string a_key = "a";

    public List<PlayerScriptsInfo> scripts = new();

    private bool mustBeSaved = true;

    public static PlayerScriptsController? Instance => Controllers.Get<PlayerScriptsController>();

    /// <summary>The script copy running now, if any.</summary>
    public PlayerScript? Running { get; private set; }

    public string Name() => _name;

    public override void Init() => StartScripts();

    public void Deserialize(JsonObject? obj)
    {
        scripts = new List<PlayerScriptsInfo>();
        var database = ScriptsDatabase.Instance;
        if (obj != null)
        {
            var read = new SectionReader(_name);
            foreach (var element in read.Array(obj, a_key))
            {
                if (read.Object(element, "a[]") is not { } saved || !read.TryInt(saved, "id", out var id, "a[]"))
                {
                    continue;
                }
                // A script no longer in the database is dropped; one listed twice keeps its first entry.
                if (database.GetById(id) is { } record && !Has(id))
                {
                    scripts.Add(new PlayerScriptsInfo(record, saved, read));
                }
            }
            read.Report();
        }
        // Scripts added to the database after the save come after the saved ones.
        foreach (var item in database.Items)
        {
            if (item is SriptDBItem record && !Has(record.id))
            {
                scripts.Add(new PlayerScriptsInfo(record));
            }
        }
    }

    private bool Has(int id) => scripts.Exists(s => s.Id == id);

    public JsonObject Serialize(JsonObject? obj)
    {
        obj ??= new JsonObject();
        if (!mustBeSaved)
        {
            return obj;
        }
        var array = new JsonArray();
        foreach (var script in scripts)
        {
            array.Add(script.Serialize());
        }
        obj[a_key] = array;
        mustBeSaved = false;
        return obj;
    }

    private void StartScripts()
    {
        var next = scripts.Find(s => !s.IsDone);
        if (next == null)
        {
            return;
        }
        var profile = PlayerInfoController.Instance;
        if (profile == null)
        {
            PlatformLog.Error("PlayerScriptsController: the player profile is not among the controllers; no script was started.");
            return;
        }
        var level = profile.Level;
        if (next.Info.Level == level)
        {
            if (next.Info.PlayerScriptTemplate is not { } template)
            {
                PlatformLog.Error($"Script '{next.Info.Name}' has no template.");
                return;
            }
            Running = Template.Instantiate(template, SceneObject);
            mustBeSaved = true;
        }
        else if (next.Info.Level < level)
        {
            next.SetDone();
            mustBeSaved = true;
        }
    }

    /// <summary>A running script has ended: mark it done, remove its copy and consider the next script.</summary>
    public void SetScriptDone(PlayerScript item)
    {
        var id = item.Info?.id;
        scripts.Find(s => s.Id == id)?.SetDone();
        if (Running == item)
        {
            Running = null;
        }
        SceneObject.Destroy(item.SceneObject);
        StartScripts();
        mustBeSaved = true;
    }
}
