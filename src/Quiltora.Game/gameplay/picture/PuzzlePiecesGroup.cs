using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>Marks a grouping object of a picture template; it has no behaviour.</summary>
public sealed class PuzzlePiecesGroup : Component;
