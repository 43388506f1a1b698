using System.Text.Json.Serialization;
using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Scripts;

/// <summary>One tutorial script: the template to copy when it runs and the player level it runs at.</summary>
public sealed class SriptDBItem : DBItem
{
    [JsonConverter(typeof(PlayerScriptTemplateConverter))]
    public PlayerScript? PlayerScriptTemplate;

    public int Level;

    /// <summary>The template's record is the one that holds it.</summary>
    public override void OnLoaded()
    {
        if (PlayerScriptTemplate == null)
        {
            throw new DataAssetException($"script '{name}' (id {id}) has no PlayerScriptTemplate");
        }
        PlayerScriptTemplate.Info = this;
    }
}
