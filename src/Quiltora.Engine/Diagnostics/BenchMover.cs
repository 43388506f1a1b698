/*
 * Adds velocity times the world clock's delta to the local position each frame, reversing a
 * velocity component when the new position lies past that axis's bounds.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Moves a bench sprite around the view, bouncing off its edges, and spins it.</summary>
internal sealed class BenchMover : Component
{
    public Vector2 Velocity;
    /// <summary>
    /// Degrees per second, as LocalRotation is in degrees.
    /// </summary>
    public float Spin;
    public Rect Bounds;

    protected override void Update()
    {
        // Without a world the step is 0, so nothing moves.
        var dt = SceneObject.World?.Clock.DeltaTime ?? 0f;
        var p = SceneObject.LocalPosition;
        p.X += Velocity.X * dt;
        p.Y += Velocity.Y * dt;
        if (p.X < Bounds.X || p.X > Bounds.XMax)
        {
            Velocity.X = -Velocity.X;
        }
        if (p.Y < Bounds.Y || p.Y > Bounds.YMax)
        {
            Velocity.Y = -Velocity.Y;
        }
        SceneObject.LocalPosition = p;
        SceneObject.LocalRotation += Spin * dt;
    }
}
