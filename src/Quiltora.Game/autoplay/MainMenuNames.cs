namespace Quiltora.Game.Autoplay;

/// <summary>Object names of the gallery that the autoplayer looks for.</summary>
public static class MainMenuNames
{
    /// <summary>The play button of the gallery's large current card.</summary>
    public const string PlayButton = "PlayButton";

    /// <summary>The small remove button on a card of the player's own picture.</summary>
    public const string RemoveButton = "RemoveButton";
}
