namespace Quiltora.Engine;

/// <summary>
/// Drawing without pixels: counts quads, texture switches and clips so tests and --bench can
/// report them, and keeps the quads of the frame when <see cref="Record"/> is on. Offscreen
/// targets exist as handles: quads drawn into one are kept apart in <see cref="TargetDraws"/>.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    private readonly Stack<RectInt> clips = new();
    private readonly Dictionary<int, (int Width, int Height, bool Lost)> targets = new();
    private int nextHandle;
    private int drawingInto;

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

    /// <summary>This frame's quads drawn into offscreen targets (when recording).</summary>
    public List<DrawRecord> TargetDraws { get; } = new();

    /// <summary>This frame's targets drawn onto the window (when recording), each with its place among <see cref="Draws"/>.</summary>
    public List<TargetRecord> TargetsShown { get; } = new();

    public bool SupportsTargets { get; set; } = true;

    /// <summary>Keeps a copy of each texture as a GPU does, so textures may drop theirs (off by default: tests read textures' pixels).</summary>
    public bool KeepsPixels { get; set; }

    private readonly Dictionary<int, byte[]> kept = new();

    public int LiveTargets => targets.Count;

    /// <summary>Targets made since the start: each one is a window-sized allocation on a GPU.</summary>
    public int TargetsMade => nextHandle;

    public int LiveTextures { get; private set; }

    public Color LastClearColor { get; private set; }

    public void BeginFrame()
    {
        Counters.Reset();
        Draws.Clear();
        TargetDraws.Clear();
        TargetsShown.Clear();
        clips.Clear();
    }

    public void EndFrame() => clips.Clear();

    public void Clear(Color color) => LastClearColor = color;

    public int CreateTexture(Texture texture)
    {
        LiveTextures++;
        if (KeepsPixels)
        {
            kept[nextHandle + 1] = (byte[])texture.Pixels.Clone();
        }
        return ++nextHandle;
    }

    public void UpdateTexture(int handle, Texture texture)
    {
        if (kept.ContainsKey(handle))
        {
            kept[handle] = (byte[])texture.Pixels.Clone();
        }
    }

    public void ReleaseTexture(int handle)
    {
        LiveTextures--;
        kept.Remove(handle);
    }

    /// <summary>Textures read back from the GPU so far: a window's GPU makes the frame wait for each.</summary>
    public int ReadBacks { get; private set; }

    public byte[]? ReadTexture(int handle, Texture texture)
    {
        ReadBacks++;
        return kept.TryGetValue(handle, out var pixels) ? (byte[])pixels.Clone() : null;
    }

    public void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint)
    {
        var unblended = drawingInto == 0 && Blending.CanSkip(texture, quad, tint, Width, Height);
        texture.Prepare(this);
        Counters.CountQuad(texture);
        if (drawingInto == 0)
        {
            var covered = Blending.Area(quad);
            Counters.CoveredPixels += covered;
            Counters.UnblendedPixels += unblended ? covered : 0;
        }
        if (Record)
        {
            (drawingInto != 0 ? TargetDraws : Draws).Add(new DrawRecord(texture, source, quad, tint, clips.Count > 0 ? clips.Peek() : null));
        }
    }

    /// <summary>As a driver may on a new window or after minimising: every target's contents are gone.</summary>
    public void LoseTargets()
    {
        foreach (var handle in targets.Keys.ToList())
        {
            targets[handle] = targets[handle] with { Lost = true };
        }
    }

    public int CreateTarget(int width, int height)
    {
        var handle = ++nextHandle;
        targets[handle] = (width, height, false);
        return handle;
    }

    public void ReleaseTarget(int handle) => targets.Remove(handle);

    public bool IsTargetLost(int handle) => !targets.TryGetValue(handle, out var target) || target.Lost;

    public void BeginTarget(int handle)
    {
        if (drawingInto != 0 || !targets.ContainsKey(handle))
        {
            throw new InvalidOperationException($"cannot draw into target {handle} while drawing into {drawingInto}");
        }
        drawingInto = handle;
    }

    public void EndTarget() => drawingInto = 0;

    public void DrawTarget(RenderTarget target, Rect source, in Quad quad, PremultipliedColor tint, bool opaque = false)
    {
        if (!targets.TryGetValue(target.Handle, out var known) || known.Lost)
        {
            throw new InvalidOperationException($"{target} is drawn but the backend does not hold it");
        }
        Counters.Quads++;
        Counters.CoveredPixels += Blending.Area(quad);
        Counters.UnblendedPixels += opaque && tint.A == 255 ? Blending.Area(quad) : 0;
        if (Record)
        {
            TargetsShown.Add(new TargetRecord(target, source, quad, tint, Draws.Count));
        }
    }

    public void PushClip(RectInt rect)
    {
        Counters.ClipChanges++;
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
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
}
