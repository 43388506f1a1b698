namespace Quiltora.Engine;

/// <summary>
/// An offscreen image the backend draws into and then draws from, like a texture with no CPU
/// pixels. Its contents can be lost (a new window size, a minimised window on some drivers):
/// <see cref="Prepare"/> says so, and the owner draws them again.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    private IGraphics? owner;
    private int handle;

    public RenderTarget(string name = "Target") => Name = name;

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    internal int Handle => handle;

    /// <summary>
    /// A target is made this many pixels wider and taller than asked, and kept while it is at
    /// most twice that larger: an image that moves by parts of a pixel (a panned picture)
    /// covers one more column or row now and then, and a new target each time costs a GPU a
    /// fresh allocation of its whole size.
    /// </summary>
    public const int SparePixels = 1;

    /// <summary>
    /// Makes sure the backend holds a target of at least this size (its top left is drawn and
    /// shown); true when its contents are gone (new, resized or lost) and must be drawn again.
    /// False with <paramref name="ready"/> false when the backend has no targets.
    /// </summary>
    internal bool Prepare(IGraphics graphics, int width, int height, out bool ready)
    {
        ready = false;
        if (!graphics.SupportsTargets || width <= 0 || height <= 0)
        {
            return false;
        }
        if (ReferenceEquals(owner, graphics) && handle != 0 && Fits(Width, width) && Fits(Height, height) && !graphics.IsTargetLost(handle))
        {
            ready = true;
            return false;
        }
        Dispose();
        handle = graphics.CreateTarget(width + SparePixels, height + SparePixels);
        if (handle == 0)
        {
            return false;
        }
        owner = graphics;
        Width = width + SparePixels;
        Height = height + SparePixels;
        ready = true;
        return true;
    }

    private static bool Fits(int held, int asked) => held >= asked && held <= asked + 2 * SparePixels;

    public void Dispose()
    {
        if (owner != null && handle != 0)
        {
            owner.ReleaseTarget(handle);
        }
        owner = null;
        handle = 0;
    }

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
