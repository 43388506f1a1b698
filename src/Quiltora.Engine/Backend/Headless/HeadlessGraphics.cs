namespace Quiltora.Engine;

/// <summary>
/// Drawing without pixels: counts quads, texture switches and clips so tests and --bench can
/// report them, and keeps the quads of the frame when <see cref="Record"/> is on.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    private readonly Stack<RectInt> clips = new();
    private int nextHandle;

    public HeadlessGraphics(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public GraphicsCounters Counters { get; } = new();

    /// <summary>Keep this frame's quads in <see cref="Draws"/> (tests).</summary>
    public bool Record { get; set; }

    public List<DrawRecord> Draws { get; } = new();

    public int LiveTextures { get; private set; }

    public Color LastClearColor { get; private set; }

    public void BeginFrame()
    {
        Counters.Reset();
        Draws.Clear();
        clips.Clear();
    }

    public void EndFrame() => clips.Clear();

    public void Clear(Color color) => LastClearColor = color;

    public int CreateTexture(Texture texture)
    {
        LiveTextures++;
        return ++nextHandle;
    }

    public void UpdateTexture(int handle, Texture texture) { }

    public void ReleaseTexture(int handle) => LiveTextures--;

    public void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint)
    {
        texture.Prepare(this);
        Counters.CountQuad(texture);
        if (Record)
        {
            Draws.Add(new DrawRecord(texture, source, quad, tint, clips.Count > 0 ? clips.Peek() : null));
        }
    }

    public void PushClip(RectInt rect)
    {
        Counters.ClipChanges++;
        clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), rect) : rect);
    }

    public void PopClip()
    {
        Counters.ClipChanges++;
        if (clips.Count > 0)
        {
            clips.Pop();
        }
    }

    public void Flush() { }

    internal static RectInt Intersect(RectInt a, RectInt b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var xMax = Math.Max(x, Math.Min(a.XMax, b.XMax));
        var yMax = Math.Max(y, Math.Min(a.YMax, b.YMax));
        return new RectInt(x, y, xMax - x, yMax - y);
    }
}
