using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Services;

namespace Quiltora.Game.UI;

/// <summary>
/// Recolours the themed UI graphics from one of the authored themes and keeps the chosen theme
/// in the save section "thm". Loading picks the theme; Init paints it.
/// </summary>
public sealed class UIThemeController : Controller, ISerializable
{
    public const string SwitchThemeEvent = "SwitchTheme";

    public ColorableGraphics[] GraphicsList = [];

    public List<Theme> Themes = new();

    public Theme? CurrentTheme;

    public int CurrentIndex;

    public readonly Dictionary<ThemenType, Color> ColorsDictionary = new();

    public string indexKey = "t";

    public int savedIndex = -1;

    public static readonly string _name = "thm";

    public static UIThemeController? Instance => Controllers.Get<UIThemeController>();

    public string Name() => _name;

    public void Deserialize(JsonObject? obj)
    {
        var read = new SectionReader(_name);
        var index = read.Int(obj, indexKey);
        if (index < 0 || index >= Themes.Count)
        {
            if (obj?[indexKey] != null && index != 0)
            {
                read.Note("", indexKey);
            }
            index = 0;
        }
        read.Report();
        CurrentIndex = index;
        CurrentTheme = Themes.Count > 0 ? Themes[CurrentIndex] : null;
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        // A section stored as something else than an object is written over with a fresh one.
        obj ??= new JsonObject();
        if (CurrentIndex != savedIndex)
        {
            obj[indexKey] = CurrentIndex;
            savedIndex = CurrentIndex;
        }
        return obj;
    }

    public override void Init() => ColorsUpdate();

    public void SwitchTheme()
    {
        if (Themes.Count == 0)
        {
            return;
        }
        CurrentIndex++;
        if (CurrentIndex >= Themes.Count)
        {
            CurrentIndex = 0;
        }
        CurrentTheme = Themes[CurrentIndex];
        ColorsUpdate();
        GoogleTools.LogEvent(SwitchThemeEvent);
    }

    private void ColorsUpdate()
    {
        if (CurrentTheme == null)
        {
            return;
        }
        ColorsDictionary.Clear();
        // From the last entry: when a theme lists a role twice, its later entry counts.
        for (var i = CurrentTheme.Colors.Length - 1; i >= 0; i--)
        {
            var entry = CurrentTheme.Colors[i];
            ColorsDictionary.TryAdd(entry.type, entry.color);
        }
        foreach (var graphics in GraphicsList)
        {
            // A role the theme leaves out keeps the graphic's present colour.
            if (Component.Exists(graphics) && ColorsDictionary.TryGetValue(graphics.ThemenType, out var color))
            {
                graphics.Color = color;
            }
        }
    }
}
