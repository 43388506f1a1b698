namespace Quiltora.Engine;

/// <summary>
/// The drawing surface a backend offers for one frame. Coordinates are window pixels with the
/// origin at the top-left. Colours are premultiplied and blended as such. The Raylib backend
/// draws; the headless backend counts.
/// </summary>
public interface IGraphics
{
    int Width { get; }

    int Height { get; }

    GraphicsCounters Counters { get; }

    /// <summary>The backend keeps its own copy of each texture's pixels (a GPU), so a texture may drop its CPU copy.</summary>
    bool KeepsPixels => false;

    /// <summary>A texture's pixels read back from the backend's copy (as uploaded: premultiplied RGBA), or null when it cannot.</summary>
    byte[]? ReadTexture(int handle, Texture texture) => null;

    /// <summary>Starts a frame: counters reset, premultiplied blending on.</summary>
    void BeginFrame();

    /// <summary>Ends a frame: batched quads are sent, clips cleared.</summary>
    void EndFrame();

    void Clear(Color color);

    /// <summary>Creates the backend's copy of the texture's pixels; returns its handle (never 0).</summary>
    int CreateTexture(Texture texture);

    /// <summary>Replaces the backend's copy of the pixels after the texture changed.</summary>
    void UpdateTexture(int handle, Texture texture);

    void ReleaseTexture(int handle);

    /// <summary>Draws the source pixels of the texture (in pixels, rows from the top) onto the quad, tinted.</summary>
    void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint);

    /// <summary>Limits drawing to the rectangle (window pixels, top-left origin), intersected with the current clip.</summary>
    void PushClip(RectInt rect);

    void PopClip();

    /// <summary>Sends the quads batched so far to the GPU.</summary>
    void Flush();

    /// <summary>The backend can draw into offscreen targets; without them composited groups draw directly.</summary>
    bool SupportsTargets => false;

    /// <summary>Creates an offscreen target of the size; returns its handle, or 0 when it cannot.</summary>
    int CreateTarget(int width, int height) => 0;

    void ReleaseTarget(int handle) { }

    /// <summary>The target's contents are gone (the driver dropped them); it must be made again.</summary>
    bool IsTargetLost(int handle) => false;

    /// <summary>Quads from now on go into the target (cleared to transparent, its own pixels, top-left origin) until <see cref="EndTarget"/>.</summary>
    void BeginTarget(int handle) { }

    void EndTarget() { }

    /// <summary>Draws the source pixels of a target (rows from the top) onto the quad, tinted; <paramref name="opaque"/> when every pixel of it is (written over, not blended).</summary>
    void DrawTarget(RenderTarget target, Rect source, in Quad quad, PremultipliedColor tint, bool opaque = false) { }
}

/// <summary>Draws the world each frame; the game installs the scene renderer.</summary>
public interface IFrameRenderer
{
    void Render(World world, IGraphics graphics);
}
