/*
 * Pairs a role with its colour for UIThemeController to look up.
 */
using System.Text.Json.Serialization;
using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.UI;

/// <summary>One role's colour in a theme.</summary>
[Serializable]
public sealed class ThemenColors
{
    public ThemenType type;

    /// <summary>
    /// Stays white when the data gives none.
    /// </summary>
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color color = Color.White;
}
