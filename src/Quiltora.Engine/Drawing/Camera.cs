using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// An orthographic view of the world, centred on its object. <see cref="OrthographicSize"/> is
/// half the visible world height. Screen points are window pixels from the bottom-left, like the
/// pointer; viewport points run from 0 to 1.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    [NotCopied] private SceneRegistry? registry;

    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.96f, 0.95f, 0.93f);

    /// <summary>The camera that draws the scene: the one tagged <see cref="MainTag"/>, else the first enabled.</summary>
#pragma warning disable RS0030 // the game's shortcut to the running world's camera
    public static Camera? Main => World.Current is { } world ? SceneRegistry.For(world).MainCamera : null;
#pragma warning restore RS0030

    /// <summary>Window size in pixels, as the backend last reported it.</summary>
    public Vector2 PixelSize => SceneObject?.World?.Input.ScreenSize ?? new Vector2(540, 960);

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.Y <= 0 ? 1 : size.X / size.Y;
        }
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldView
    {
        get
        {
            var p = SceneObject.Position;
            var h = OrthographicSize;
            var w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, w * 2, h * 2);
        }
    }

    protected override void OnEnable()
    {
        registry = SceneRegistry.Of(this);
        registry?.Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        registry?.Cameras.Remove(this);
        registry = null;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = SceneObject.Position;
        var h = OrthographicSize;
        var w = h * Aspect;
        return new Vector3((world.X - p.X) / (2 * w) + 0.5f, (world.Y - p.Y) / (2 * h) + 0.5f, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = SceneObject.Position;
        var h = OrthographicSize;
        var w = h * Aspect;
        return new Vector3(p.X + (viewport.X - 0.5f) * 2 * w, p.Y + (viewport.Y - 0.5f) * 2 * h, p.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        return ViewportToWorldPoint(new Vector3(size.X <= 0 ? 0 : screen.X / size.X, size.Y <= 0 ? 0 : screen.Y / size.Y, screen.Z));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = PixelSize;
        return new Vector3(size.X <= 0 ? 0 : screen.X / size.X, size.Y <= 0 ? 0 : screen.Y / size.Y, screen.Z);
    }

    /// <summary>The ray through a screen point, from the camera's plane into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = 0 });
        return new Ray(origin, Vector3.UnitZ);
    }
}
