using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Finds the UI graphics under a window point (from the bottom-left), topmost first. The game replaces it to restrict hits.</summary>
public interface IGraphicHitTester
{
    void RaycastAll(World world, Vector2 screenPosition, List<RaycastResult> results);
}
