namespace Quiltora.Game.UI;

/// <summary>The groups of the credits window.</summary>
public enum CreditSection
{
    Pictures,
    Font,
    Libraries,
}
