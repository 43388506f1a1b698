namespace Quiltora.Engine;

/// <summary>
/// Draws a frame: the main camera's background, the composited groups' offscreen images brought
/// up to date, canvases with a negative sorting order, every enabled renderer of an active object
/// by sorting order (ties in hierarchy order), then the other canvases on top. A
/// <see cref="CompositeGroup"/>'s renderers draw as its one image, at the first of them. The sorted
/// lists are cached and rebuilt only after a change, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private readonly SpriteDrawer sprites = new();
    private readonly UIDrawer ui = new();
    private int frame;

    /// <summary>Used when the scene has no camera.</summary>
    public Color ClearColor { get; set; } = new(0.96f, 0.95f, 0.93f);

    public void Render(World world, IGraphics graphics)
    {
        var registry = SceneRegistry.For(world);
        var camera = registry.MainCamera;
        frame++;
        graphics.Clear(camera?.BackgroundColor ?? ClearColor);
        if (camera != null)
        {
            // First: a group that holds its backdrop's pixels tells the backdrop, behind it, to leave them out.
            sprites.Begin(graphics, camera);
            var groups = registry.Groups(world);
            for (var i = 0; i < groups.Count; i++)
            {
                groups[i].Prepare(sprites, camera, frame);
            }
        }
        var canvases = registry.SortedCanvases(world);
        var next = 0;
        while (next < canvases.Count && canvases[next].SortingOrder < 0)
        {
            DrawCanvas(canvases[next++], graphics);
        }
        if (camera != null)
        {
            sprites.Begin(graphics, camera);
            var renderers = registry.SortedRenderers(world);
            var inGroup = registry.SortedGroups(world);
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (inGroup[i] is { Compositing: true } group)
                {
                    group.DrawImage(sprites, frame);
                }
                else if (r.IsActiveAndEnabled)
                {
                    r.Render(sprites);
                }
            }
        }
        while (next < canvases.Count)
        {
            DrawCanvas(canvases[next++], graphics);
        }
        graphics.Flush();
    }

    private void DrawCanvas(Canvas canvas, IGraphics graphics)
    {
        if (canvas.IsActiveAndEnabled)
        {
            ui.DrawCanvas(canvas, graphics, frame);
        }
    }
}
