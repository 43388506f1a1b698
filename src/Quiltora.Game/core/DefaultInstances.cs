using System.Numerics;
using Quiltora.Engine;

namespace Quiltora.Game.Core;

/// <summary>Static access to the main canvas and three reference planes through the origin.</summary>
public sealed class DefaultInstances : Component
{
    public SceneObject? mainCanvas;

    private static DefaultInstances? instance;

    // The front plane has no direction: nothing reads it.
    private static readonly Plane frontPlane = new(Vector3.Zero, 0);
    private static readonly Plane topPlane = new(new Vector3(0, 1, 0), 0);
    private static readonly Plane sidePlane = new(new Vector3(1, 0, 0), 0);

    public static SceneObject? MainCanvas => instance?.mainCanvas;

    public static Plane FrontPlane => frontPlane;

    public static Plane TopPlane => topPlane;

    public static Plane SidePlane => sidePlane;

    protected override void Awake() => instance = this;
}
