/*
 * Draws a canvas by walking its objects depth first: each object's graphics, then its children, so
 * later siblings land on top. Graphics call back into Draw or DrawAround, which map local
 * rectangles to window quads. The current clip, the target and its height are shared state set by
 * DrawCanvas, so drawing calls are valid only during its walk.
 */
using System.Numerics;

namespace Quiltora.Engine;

/// <summary>Walks a canvas in sibling order and turns its graphics into window quads, with opacity groups and masks.</summary>
internal sealed class UIDrawer
{
    /// <summary>
    /// The clips of the enclosing masks, one for each mask now open.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private IGraphics graphics = null!;
    private float height;
    /// <summary>
    /// The visible area in window coordinates, unrounded. Draw tests quads against it, while the
    /// graphics target holds its own whole-pixel clip; PushMask and PopMask change both together.
    /// </summary>
    private Rect clip;

    /// <summary>The frame being drawn (the scene renderer's count).</summary>
    public int Frame { get; private set; }

    public void DrawCanvas(Canvas canvas, IGraphics target, int frame = 0)
    {
        Frame = frame;
        graphics = target;
        height = target.Height;
        clip = new Rect(0, 0, target.Width, target.Height);
        // Drops anything left over if an earlier walk was broken off by an exception.
        clips.Clear();
        canvas.Refresh();
        DrawNode(canvas.SceneObject, 1f);
    }

    private void DrawNode(SceneObject obj, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        // A pass of its own, so that a group also fades graphics that come before it in the
        // component list. Nested groups multiply: 0.5 inside 0.5 gives 0.25.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is OpacityGroup group && group.IsActiveAndEnabled)
            {
                alpha *= Math.Clamp(group.Alpha, 0, 1);
            }
        }
        // Alpha can only fall further down the tree, so the whole branch is skipped.
        if (alpha <= 0.002f)
        {
            return;
        }
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                graphic.Draw(this, alpha);
            }
            else if (c is RectMask m && m.IsActiveAndEnabled)
            {
                // Only remembered here: the mask clips the children, not the object's own
                // graphics. With several enabled masks the last one counts, which keeps one push
                // to one pop.
                mask = m;
            }
        }
        if (mask != null)
        {
            PushMask(mask);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            DrawNode(obj.GetChild(i), alpha);
        }
        if (mask != null)
        {
            PopMask();
        }
    }

    private void PushMask(RectMask mask)
    {
        var world = mask.RectTransform.WorldRect;
        clips.Push(clip);
        // World y grows upwards and window y downwards. In a window 1920 high, a mask from y 100
        // to 300 starts at 1920 - 300 = 1620. Intersecting keeps a nested mask inside its parents.
        clip = clip.Intersect(new Rect(world.X, height - world.YMax, world.Width, world.Height));
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        // Rounded outwards so that partly covered pixels stay: 10.4 to 20.2 becomes 10 to 21.
        graphics.PushClip(new RectInt(x, y, (int)MathF.Ceiling(clip.XMax) - x, (int)MathF.Ceiling(clip.YMax) - y));
    }

    private void PopMask()
    {
        clip = clips.Pop();
        graphics.PopClip();
    }

    /// <summary>The window point (top-left origin) of a world point of a screen canvas.</summary>
    public Vector2 ToWindow(Vector2 world) => new(world.X, height - world.Y);

    /// <summary>As <see cref="Draw"/>, leaving out the window pixels of <paramref name="hole"/>: drawn in up to four bands around it.</summary>
    public void DrawAround(RectInt hole, Texture texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, Rect source, Color tint)
    {
        Span<RectInt> bands = stackalloc RectInt[4];
        // The bands are what remains of the window without the hole. The same quad is drawn once
        // for each, and not at all when the hole covers everything.
        var n = new RectInt(0, 0, graphics.Width, graphics.Height).Minus(hole, bands);
        for (var i = 0; i < n; i++)
        {
            graphics.PushClip(bands[i]);
            Draw(texture, m, x0, y0, x1, y1, source, tint);
            graphics.PopClip();
        }
    }

    /// <summary>Draws the texture's source pixels over the local rectangle (x0,y0)-(x1,y1) mapped by <paramref name="m"/>.</summary>
    public void Draw(Texture texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, Rect source, Color tint)
    {
        // Local y grows upwards, so the top corners take y1.
        var tl = ToWindow(Vector2.Transform(new Vector2(x0, y1), m));
        var tr = ToWindow(Vector2.Transform(new Vector2(x1, y1), m));
        var br = ToWindow(Vector2.Transform(new Vector2(x1, y0), m));
        var bl = ToWindow(Vector2.Transform(new Vector2(x0, y0), m));
        var quad = new Quad(tl, tr, br, bl);
        if (quad.Misses(clip))
        {
            return;
        }
        graphics.DrawQuad(texture, source, quad, PremultipliedColor.From(tint));
    }
}
