namespace Quiltora.Game.Authoring.UI;

/// <summary>The face of a kit button.</summary>
public enum ButtonStyle
{
    /// <summary>Filled accent face, white icon and label.</summary>
    Primary,

    /// <summary>White face with an accent rim, accent icon and label.</summary>
    Secondary,
}
