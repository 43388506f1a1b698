namespace Quiltora.Engine;

/// <summary>Something the scene renderer draws through the main camera, ordered by <see cref="SortingOrder"/> (higher on top).</summary>
public abstract class Renderer : Component
{
    private int sortingOrder;
    [NotCopied] private SceneRegistry? registry;

    /// <summary>The composited group this renderer draws in, as the scene registry last found it.</summary>
    internal CompositeGroup? composite;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                Touch();
            }
        }
    }

    protected override void OnEnable()
    {
        registry = SceneRegistry.Of(this);
        Touch();
    }

    protected override void OnDisable()
    {
        Touch();
        registry = null;
    }

    private void Touch()
    {
        if (registry != null)
        {
            registry.RendererVersion++;
        }
    }

    internal abstract void Render(SpriteDrawer drawer);
}
