using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;

namespace Quiltora.Game.Localisation;

/// <summary>
/// Keeps the chosen language in the save section "lclc", picks one from the device language on
/// a first start, and announces every change to the labels.
/// </summary>
public sealed class LocalisationsController : Controller, ISerializable
{
    /// <summary>Raised after the current language has changed (never for the same language again).</summary>
    public event Action? OnLanguageChanged;

    private LocalisationDatabase? _db;

    public string l_key = "l";

    private Language? savedLanguage;

    public static string _name = "lclc";

    public static LocalisationsController? Instance => Controllers.Get<LocalisationsController>();

    private LocalisationDatabase Db => _db ??= LocalisationDatabase.Instance;

    public string Name() => _name;

    public void Deserialize(JsonObject? obj)
    {
        if (obj != null)
        {
            // A saved name that no record has leaves the authored language in place.
            var read = new SectionReader(_name);
            var name = read.Text(obj, l_key);
            var saved = Db.GetByName(name);
            if (saved != null)
            {
                SetLanguage(saved);
            }
            else if (name != null)
            {
                read.Note("", l_key);
            }
            read.Report();
            return;
        }
        var device = (SceneObject?.World ?? World.Current)?.Platform.DeviceLanguage;
        SetLanguage(Db.GetByName(device) ?? Db.GetById(Db.DefaultLanguageId));
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        // A section stored as something other than an object is written over with a fresh one.
        var fresh = obj == null;
        obj ??= new JsonObject();
        var current = Db.CurrentLanguage;
        if (current != null && (fresh || !ReferenceEquals(current, savedLanguage)))
        {
            obj[l_key] = current.name;
            savedLanguage = current;
        }
        return obj;
    }

    public void SetLanguage(Language? language)
    {
        if (Db.SetLanguage(language))
        {
            StaticEvent.Raise(OnLanguageChanged);
        }
    }
}
