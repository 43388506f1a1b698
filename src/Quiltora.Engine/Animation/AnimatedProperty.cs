namespace Quiltora.Engine;

/// <summary>What a clip track drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Uniform X and Y scale.</summary>
    Scale,
    ScaleX,
    ScaleY,

    /// <summary>An opacity group's alpha, else a graphic's or sprite renderer's colour alpha.</summary>
    Alpha,

    /// <summary>A UI rectangle's anchored position, else the local position.</summary>
    PositionX,
    PositionY,

    /// <summary>Local rotation in degrees.</summary>
    Rotation,
}
