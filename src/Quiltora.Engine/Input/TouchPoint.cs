using System.Numerics;

namespace Quiltora.Engine;

/// <summary>A finger on the screen: the platform's id for it while it stays down, and where it is (window pixels from the bottom-left).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
