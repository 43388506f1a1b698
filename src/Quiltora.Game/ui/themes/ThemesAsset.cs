using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.UI;

/// <summary>The authored themes, by index: content/data/themes.json, { "Themes": [ theme, … ] }.</summary>
public sealed class ThemesAsset : DataAsset
{
    public const string FileName = "themes";

    public List<Theme> Themes = new();

    public static List<Theme> Load(string name = FileName) => DataAssets.Load<ThemesAsset>(name).Themes;
}
