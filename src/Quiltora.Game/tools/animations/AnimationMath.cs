using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>The equality and moves the value animations share.</summary>
public static class AnimationMath
{
    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < MathAnimation.EqualityTolerance;

    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < MathAnimation.EqualityTolerance;

    public static bool Same(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < MathAnimation.EqualityTolerance;
    }

    /// <summary>Moves <paramref name="maxDelta"/> along the line to the target, landing on it when that close; a negative delta moves away.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance == 0 || maxDelta >= 0 && distance <= maxDelta)
        {
            return target;
        }
        return current + delta / distance * maxDelta;
    }

    public static Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, Math.Clamp(t, 0, 1));
}
