namespace Quiltora.Game.Game;

/// <summary>What a click on a gallery card's button does.</summary>
public enum PuzzleInfoAction
{
    Play,
    Share,
    SetCurrent,
}
