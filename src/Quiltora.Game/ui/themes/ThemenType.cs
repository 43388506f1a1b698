using System.Text.Json.Serialization;

namespace Quiltora.Game.UI;

/// <summary>The colour roles of themed graphics; data files name them ("bg") or number them.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ThemenType>))]
public enum ThemenType
{
    bg = 0,
    text = 1,
    image = 2,
}
