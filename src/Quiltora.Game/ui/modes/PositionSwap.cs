using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>Sets an object's local position.</summary>
[Serializable]
public sealed class PositionSwap
{
    public SceneObject? Target;

    public Vector3 Position;
}
