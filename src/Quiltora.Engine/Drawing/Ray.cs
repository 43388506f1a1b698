using System.Numerics;

namespace Quiltora.Engine;

/// <summary>A half line; the orthographic camera's rays all look along +Z.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
