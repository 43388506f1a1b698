using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Engine;

/// <summary>
/// Draws the renderers below its object once into an offscreen target of their on-screen size
/// and then, each frame, that one image in their place (at the sorting order of the lowest of
/// them). A software GPU pays for every blended pixel: a picture of many overlapping layers then
/// costs one picture area a frame. The target is drawn again only when something in it changes
/// (a renderer turned on or off, moved, re-ordered, given another sprite, colour or material),
/// the camera or the window changes, or the backend lost it; a camera moved by whole pixels (the
/// picture's shake) shows the same image moved, over the whole backdrop. Renderers of the group should not
/// move every frame: a piece being dragged belongs elsewhere. Given the window's <see cref="Backdrop"/>,
/// the target holds the backdrop's pixels beneath the members too: the image is then opaque,
/// written over instead of blended, and the backdrop leaves its area out, so those pixels are
/// filled once a frame instead of twice.
/// </summary>
public sealed class CompositeGroup : Component
{
    [NotCopied] private readonly RenderTarget target = new("Composite");
    [NotCopied] private SceneRegistry? registry;
    private int drawnAt = -1;
    private long signature;
    private RectInt area;
    private bool holdsBackdrop;
    // Where the group's centre lay in the window when the target was drawn, whether all of it
    // was inside, and how far the image is shown from there (whole pixels).
    private Vector2 drawnCentre;
    private bool drawnWhole;
    private Vector2 shift;

    // How far, in whole window pixels, the image is shown moved instead of drawn again (a snap's shake).
    private const float MaxShiftPixels = 8;

    /// <summary>The group's size in world units, centred on its object: what the target covers (clipped to the window).</summary>
    public Vector2 Size { get; set; }

    /// <summary>
    /// The image that fills the window behind the group (stretched over its canvas, drawn before
    /// the world), or null. Used while it is shown fully opaque; otherwise the group is blended
    /// over it as usual.
    /// </summary>
    public Image? Backdrop { get; set; }

    /// <summary>Times the target was drawn again (tests and --bench read it).</summary>
    public int Redraws { get; private set; }

    /// <summary>Members in drawing order; the scene registry refills it with the sorted renderers.</summary>
    [field: NotCopied]
    internal List<Renderer> Members { get; } = new();

    /// <summary>This frame the group draws as one image; false when the backend has no targets (members then draw themselves).</summary>
    internal bool Compositing { get; private set; }

    protected override void OnEnable()
    {
        registry = SceneRegistry.Of(this);
        Touch();
    }

    protected override void OnDisable()
    {
        Touch();
        registry = null;
        Compositing = false;
    }

    protected override void OnDestroy() => target.Dispose();

    /// <summary>Forgets what was drawn: the next frame draws the target again.</summary>
    public void Invalidate() => signature = 0;

    private void Touch()
    {
        if (registry != null)
        {
            registry.RendererVersion++;
        }
    }

    /// <summary>Before the frame's drawing: brings the target up to date. <paramref name="drawer"/> is begun on the whole window and left so.</summary>
    internal void Prepare(SpriteDrawer drawer, Camera camera, int frame)
    {
        var graphics = drawer.Graphics;
        Compositing = false;
        holdsBackdrop = false;
        if (Members.Count == 0)
        {
            return;
        }
        var m = AffineCache.Compute(SceneObject);
        var half = Size * 0.5f;
        var a = drawer.ToWindow(Vector2.Transform(-half, m));
        var b = drawer.ToWindow(Vector2.Transform(half, m));
        var (lo, hi) = (Vector2.Min(a, b), Vector2.Max(a, b));
        var min = Vector2.Max(lo, Vector2.Zero);
        var max = Vector2.Min(hi, new Vector2(graphics.Width, graphics.Height));
        // All of it inside the window: nothing clipped away.
        var whole = min == lo && max == hi;
        // Whole window pixels: the image then lands on the same pixels its members would.
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        var next = new RectInt(x0, y0, (int)MathF.Ceiling(max.X) - x0, (int)MathF.Ceiling(max.Y) - y0);
        if (next.Width <= 0 || next.Height <= 0 || !graphics.SupportsTargets)
        {
            return;
        }
        var lost = target.Prepare(graphics, next.Width, next.Height, out var ready);
        if (!ready)
        {
            return;
        }
        Compositing = true;
        drawnAt = frame;
        var backdrop = OpaqueBackdrop(out var backdropTint);
        holdsBackdrop = backdrop != null;
        var now = Signature(camera, graphics, frame);
        if (backdrop != null)
        {
            // Its texture too: art drawn again for a larger window takes a new one in place.
            now = now * 31 + HashCode.Combine(RuntimeHelpers.GetHashCode(backdrop), RuntimeHelpers.GetHashCode(backdrop.Texture), backdrop.Texture.Version, backdrop.Rect, backdropTint);
            now = now == 0 ? 1 : now;
        }
        var centre = (a + b) * 0.5f;
        if (!lost && now == signature)
        {
            var moved = centre - drawnCentre;
            var steps = new Vector2(MathF.Round(moved.X), MathF.Round(moved.Y));
            if (moved == Vector2.Zero && next == area)
            {
                shift = Vector2.Zero;
                LeaveOutBackdrop(frame);
                return;
            }
            // Only the camera moved, by whole pixels (the picture's shake), and the picture was and
            // is all inside the window: the same image, shown where it moved. The backdrop is then
            // drawn whole beneath it.
            if (drawnWhole && whole && Vector2.Distance(moved, steps) < 0.01f && steps.Length() <= MaxShiftPixels)
            {
                shift = steps;
                return;
            }
        }
        signature = now;
        area = next;
        drawnCentre = centre;
        drawnWhole = whole;
        shift = Vector2.Zero;
        LeaveOutBackdrop(frame);
        Redraws++;
        graphics.Counters.TargetRedraws++;
        graphics.BeginTarget(target.Handle);
        if (backdrop != null)
        {
            // The backdrop's pixels under the area: it is stretched over the whole window.
            var (kx, ky) = (backdrop.Rect.Width / (float)graphics.Width, backdrop.Rect.Height / (float)graphics.Height);
            var source = new Rect(backdrop.Rect.X + area.X * kx, backdrop.Rect.Y + area.Y * ky, area.Width * kx, area.Height * ky);
            graphics.DrawQuad(backdrop.Texture, source, Quad.FromRect(0, 0, area.Width, area.Height), PremultipliedColor.From(backdropTint));
        }
        drawer.Begin(graphics, camera, area);
        for (var i = 0; i < Members.Count; i++)
        {
            var r = Members[i];
            if (r.IsActiveAndEnabled)
            {
                r.Render(drawer);
            }
        }
        graphics.EndTarget();
        drawer.Begin(graphics, camera);
    }

    /// <summary>Draws the group's image; once a frame, at its first member.</summary>
    internal void DrawImage(SpriteDrawer drawer, int frame)
    {
        if (drawnAt != frame)
        {
            return;
        }
        drawnAt = -1;
        drawer.Graphics.DrawTarget(target, new Rect(0, 0, area.Width, area.Height), Quad.FromRect(area.X + shift.X, area.Y + shift.Y, area.Width, area.Height), PremultipliedColor.White, opaque: holdsBackdrop);
    }

    private void LeaveOutBackdrop(int frame)
    {
        if (holdsBackdrop)
        {
            Backdrop!.LeaveOut(area, frame);
        }
    }

    /// <summary>The backdrop's sprite when it is drawn this frame, fully opaque, with the colour it is drawn in; else null.</summary>
    private Sprite? OpaqueBackdrop(out Color tint)
    {
        tint = default;
        if (Backdrop is not { IsActiveAndEnabled: true, Sprite: { } sprite, Type: ImageType.Simple, PreserveAspect: false } image)
        {
            return null;
        }
        // Drawn only on a canvas that is on; faded by an opacity group above it, it is not opaque.
        var alpha = 1f;
        var onCanvas = false;
        for (var o = image.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<OpacityGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= Math.Clamp(group.Alpha, 0, 1);
            }
            onCanvas |= o.GetComponent<Canvas>() is { IsActiveAndEnabled: true };
        }
        if (!onCanvas)
        {
            return null;
        }
        tint = image.DrawColor(alpha);
        return tint.A >= 1f && sprite.Texture.IsOpaque ? sprite : null;
    }

    /// <summary>Everything the target's pixels depend on but where it lies, folded into one number (never 0).</summary>
    private long Signature(Camera camera, IGraphics graphics, int frame)
    {
        // Where the camera stands is left out: a move of the whole is a move of the image, or a
        // new area (Prepare).
        var hash = new HashCode();
        hash.Add(graphics.Width);
        hash.Add(graphics.Height);
        hash.Add(camera.OrthographicSize);
        var second = new HashCode();
        for (var i = 0; i < Members.Count; i++)
        {
            var r = Members[i];
            hash.Add(r.IsActiveAndEnabled);
            hash.Add(r.SortingOrder);
            hash.Add(r.SceneObject.Position);
            hash.Add(r.SceneObject.LocalScale);
            hash.Add(r.SceneObject.LocalRotation);
            if (r is SpriteRenderer s)
            {
                hash.Add(RuntimeHelpers.GetHashCode(s.Sprite));
                hash.Add(RuntimeHelpers.GetHashCode(s.Material));
                hash.Add(s.Material?.Version ?? 0);
                hash.Add(s.Color);
                hash.Add(s.FlipX);
                hash.Add(s.FlipY);
                second.Add(RuntimeHelpers.GetHashCode(s.OutlineFill));
                second.Add(RuntimeHelpers.GetHashCode(s.OutlineEdge));
                second.Add(s.Sprite?.Texture.Version ?? 0);
            }
            else
            {
                // Renderers of other kinds may change in ways not seen here: draw them each frame.
                hash.Add(RuntimeHelpers.GetHashCode(r));
                second.Add(frame);
            }
        }
        var value = ((long)hash.ToHashCode() << 32) | (uint)second.ToHashCode();
        return value == 0 ? 1 : value;
    }
}
