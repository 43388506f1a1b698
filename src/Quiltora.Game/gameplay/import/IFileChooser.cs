namespace Quiltora.Game.Gameplay;

/// <summary>The desktop's file chooser, when it has one the game can start.</summary>
public interface IFileChooser
{
    bool IsAvailable { get; }

    /// <summary>Asks the player for a picture file; null when they cancel. Blocks: call it on a worker.</summary>
    string? Choose(string title);
}
