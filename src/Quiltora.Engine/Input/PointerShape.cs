namespace Quiltora.Engine;

/// <summary>The shapes the desktop pointer takes over the game.</summary>
public enum PointerShape
{
    Arrow,

    /// <summary>Over something a click presses.</summary>
    PointingHand,

    /// <summary>While something is being dragged.</summary>
    Grab,
}
