using System.Numerics;

namespace Quiltora.Game.Input;

/// <summary>A click at a world point (x, y).</summary>
public delegate void OnPressDelegate(Vector2 worldPoint);
