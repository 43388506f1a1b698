using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// Draws quads through Raylib's batch: consecutive quads of one texture share a draw call, so
/// art packed in atlases costs few switches. Premultiplied blending, bilinear filtering.
/// A frame's drawing is recorded first and sent only when it differs from the frame on screen
/// (or a texture changed, the window was resized, two seconds passed): a still window then costs
/// the software renderer nothing, where each frame keeps every core busy for milliseconds.
/// </summary>
internal sealed class RaylibGraphics : IGraphics
{
    /// <summary>An unchanged picture is still drawn this often, should the window system have lost it.</summary>
    private const double RefreshSeconds = 2.0;

    private readonly List<Texture2D> slots = new();
    private readonly List<RenderTexture2D> targets = new();
    private readonly Stack<int> freeTargets = new();
    private readonly HashSet<int> lostTargets = new();
    private readonly Stack<int> freeSlots = new();
    private readonly Stack<RectInt> clips = new();
    private readonly System.Diagnostics.Stopwatch sinceShown = new();
    private readonly DrawStateWarmUp warmUp = new();
    private readonly WindowCoverage coverage = new();
    private bool warmUpAsked;
    private List<Command> recorded = new(1024);
    private List<Command> shown = new(1024);
    private bool texturesChanged = true;
    private int shownWidth;
    private int shownHeight;

    private enum Op : byte
    {
        Clear,
        Quad,
        OpaqueQuad,
        PointQuad,
        OpaquePointQuad,
        Scissor,
        EndScissor,
        Flush,
        BeginTarget,
        EndTarget,
    }

    /// <summary>One recorded call; equal commands draw equal pixels (textures that change force a redraw).</summary>
    private readonly record struct Command(Op Op, uint Texture, Quad Quad, Vector4 Uv, PremultipliedColor Tint, RectInt Clip);

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public GraphicsCounters Counters { get; } = new();

    public bool KeepsPixels => true;

    // Found on the first one-channel texture, once the GL context is current.
    private CoverageSwizzle? swizzle;

    public bool SupportsTargets => true;

    public void BeginFrame()
    {
        if (RL.IsWindowMinimized())
        {
            // Some drivers drop offscreen images with a minimised window: draw them again on the way back.
            for (var i = 0; i < targets.Count; i++)
            {
                lostTargets.Add(i + 1);
            }
        }
        Counters.Reset();
        clips.Clear();
        recorded.Clear();
    }

    public void EndFrame() => Finish(force: true);

    /// <summary>This frame meets one more draw state ahead of the scene (<see cref="DrawStateWarmUp"/>): for frames that wait on start-up work.</summary>
    public void WarmUpNextState() => warmUpAsked = !warmUp.Done;

    /// <summary>
    /// Sends the recorded frame between BeginDrawing and the batch's flush, when it differs from
    /// the one shown or <paramref name="force"/> says so; false when nothing was drawn (the caller
    /// then skips the buffer swap).
    /// </summary>
    public bool Finish(bool force)
    {
        clips.Clear();
        var size = (Width, Height);
        var same = !force && !warmUpAsked && !texturesChanged && size == (shownWidth, shownHeight) && sinceShown.IsRunning
            && sinceShown.Elapsed.TotalSeconds < RefreshSeconds
            && CollectionsMarshal.AsSpan(recorded).SequenceEqual(CollectionsMarshal.AsSpan(shown));
        if (same)
        {
            return false;
        }
        RL.BeginDrawing();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var warming = warmUpAsked;
        if (warming)
        {
            warmUpAsked = false;
            swizzle ??= CoverageSwizzle.Find();
            // Before the frame's clear, which covers its pixel.
            warmUp.DrawNext(swizzle);
        }
        Replay(skipClear: !warming && ClearIsHidden());
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        RL.EndBlendMode();
        (recorded, shown) = (shown, recorded);
        (shownWidth, shownHeight) = size;
        texturesChanged = false;
        sinceShown.Restart();
        return true;
    }

    /// <summary>The frame opens with a clear that its opaque quads then write over entirely (a backdrop and a picture held over it).</summary>
    private bool ClearIsHidden()
    {
        var ops = CollectionsMarshal.AsSpan(recorded);
        if (ops.Length == 0 || ops[0].Op != Op.Clear)
        {
            return false;
        }
        coverage.Begin(Width, Height);
        RectInt? clip = null;
        var inTarget = false;
        for (var i = 1; i < ops.Length && coverage.Open; i++)
        {
            ref readonly var c = ref ops[i];
            switch (c.Op)
            {
                case Op.BeginTarget:
                    inTarget = true;
                    break;
                case Op.EndTarget:
                    inTarget = false;
                    break;
                case Op.Scissor:
                    clip = c.Clip;
                    break;
                case Op.EndScissor:
                    clip = null;
                    break;
                case Op.Clear:
                    return false;
                case Op.Quad or Op.PointQuad or Op.OpaqueQuad or Op.OpaquePointQuad when !inTarget:
                    coverage.Add(c.Quad, c.Op is Op.OpaqueQuad or Op.OpaquePointQuad, clip);
                    break;
            }
        }
        return coverage.Covered;
    }

    /// <param name="skipClear">Leave out the opening clear (<see cref="ClearIsHidden"/>).</param>
    private void Replay(bool skipClear)
    {
        var ops = CollectionsMarshal.AsSpan(recorded);
        for (var i = skipClear ? 1 : 0; i < ops.Length; i++)
        {
            ref readonly var c = ref ops[i];
            switch (c.Op)
            {
                case Op.Clear:
                    RL.ClearBackground(new Raylib_cs.Color(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A));
                    break;
                case Op.Quad:
                    Emit(c);
                    break;
                case Op.OpaqueQuad:
                    // Written over, not blended: nothing beneath shows through opaque art.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    Emit(c);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Op.PointQuad:
                    Rlgl.DrawRenderBatchActive();
                    EmitPointSampled(c);
                    break;
                case Op.OpaquePointQuad:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    EmitPointSampled(c);
                    Rlgl.EnableColorBlend();
                    break;
                case Op.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    RL.BeginScissorMode(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height);
                    break;
                case Op.EndScissor:
                    Rlgl.DrawRenderBatchActive();
                    RL.EndScissorMode();
                    break;
                case Op.Flush:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case Op.BeginTarget:
                    RL.BeginTextureMode(targets[(int)c.Texture - 1]);
                    RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                    break;
                case Op.EndTarget:
                    RL.EndTextureMode();
                    break;
            }
        }
    }

    // Texel for pixel, the nearest texel is the bilinear sample: one read instead of four. The
    // texture goes back to bilinear for every other draw of it.
    private static void EmitPointSampled(in Command c)
    {
        SetFilter(c.Texture, Rlgl.TEXTURE_FILTER_NEAREST);
        Emit(c);
        Rlgl.DrawRenderBatchActive();
        SetFilter(c.Texture, Rlgl.TEXTURE_FILTER_LINEAR);
    }

    private static void SetFilter(uint texture, int filter)
    {
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, filter);
    }

    private static void Emit(in Command c) => Emit(c.Texture, c.Quad, c.Uv, c.Tint);

    /// <summary>One textured quad into Raylib's batch; <paramref name="uv"/> is (left, top, right, bottom).</summary>
    internal static void Emit(uint texture, in Quad quad, Vector4 uv, PremultipliedColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Raylib culls back faces: keep its own corner order.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.End();
    }

    public void Clear(Color color)
    {
        var (r, g, b, a) = color.ToPremultipliedBytes();
        recorded.Add(new Command(Op.Clear, 0, default, default, new PremultipliedColor(r, g, b, a), default));
    }

    /// <summary>A texture made of placed images goes to the GPU in bands of about this many bytes.</summary>
    private const int BandBytes = 1 << 20;

    public unsafe int CreateTexture(Texture texture)
    {
        texturesChanged = true;
        var gpu = Sampled(texture, texture.HeldAsParts && !texture.UseMipmaps ? LoadInBands(texture) : LoadWhole(texture));
        if (freeSlots.Count > 0)
        {
            var slot = freeSlots.Pop();
            slots[slot] = gpu;
            return slot + 1;
        }
        slots.Add(gpu);
        return slots.Count;
    }

    /// <summary>How the renderer samples every texture: one channel read as white's coverage, filtered, clamped.</summary>
    private Texture2D Sampled(Texture texture, Texture2D gpu)
    {
        if (gpu.Format == PixelFormat.UncompressedGrayscale)
        {
            swizzle!.Apply(gpu.Id);
        }
        RL.SetTextureFilter(gpu, texture.UseMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private unsafe Texture2D LoadWhole(Texture texture)
    {
        var levels = 1;
        var (pixels, format) = Upload(texture);
        // Mipmaps from the CPU, never glGenerateMipmap (see MipChain).
        if (texture.UseMipmaps)
        {
            pixels = MipChain.Build(pixels, texture.Width, texture.Height, format == PixelFormat.UncompressedGrayscale ? 1 : 4, out levels);
        }
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = format,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>Storage first, then the pixels band by band from the placed images: the page is never put together whole.</summary>
    private unsafe Texture2D LoadInBands(Texture texture)
    {
        var format = UploadFormat(texture);
        var gpu = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1),
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = format,
        };
        var rowBytes = texture.Width * texture.BytesPerPixel;
        var rows = Math.Clamp(BandBytes / rowBytes, 1, texture.Height);
        var band = new byte[rows * rowBytes];
        for (var y = 0; y < texture.Height; y += rows)
        {
            var n = Math.Min(rows, texture.Height - y);
            texture.CopyRows(y, n, band);
            var bytes = band.AsSpan(0, n * rowBytes);
            fixed (byte* p = Widens(texture, format) ? Texture.CoverageAsRgba(bytes) : bytes)
            {
                RL.UpdateTextureRec(gpu, new Rectangle(0, y, texture.Width, n), p);
            }
        }
        return gpu;
    }

    private PixelFormat UploadFormat(Texture texture)
    {
        if (texture.Format != TextureFormat.Alpha)
        {
            return PixelFormat.UncompressedR8G8B8A8;
        }
        swizzle ??= CoverageSwizzle.Find();
        return swizzle.Available ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
    }

    /// <summary>One-channel art that goes up as RGBA (no swizzle to read it as white) is widened first.</summary>
    private static bool Widens(Texture texture, PixelFormat format) =>
        texture.Format == TextureFormat.Alpha && format == PixelFormat.UncompressedR8G8B8A8;

    /// <summary>The bytes the GPU is given and their layout: one channel where the swizzle reads it as white, else RGBA.</summary>
    private (byte[] Pixels, PixelFormat Format) Upload(Texture texture)
    {
        var format = UploadFormat(texture);
        return (Widens(texture, format) ? Texture.CoverageAsRgba(texture.Pixels) : texture.Pixels, format);
    }

    public unsafe void UpdateTexture(int handle, Texture texture)
    {
        texturesChanged = true;
        var gpu = slots[handle - 1];
        // Quads already batched with the old pixels must be drawn first.
        Rlgl.DrawRenderBatchActive();
        if (texture.UseMipmaps)
        {
            // Raylib updates the first level only: the whole chain goes up again instead, and this
            // frame's quads already recorded with the old texture take the new one.
            RL.UnloadTexture(gpu);
            var renewed = Sampled(texture, LoadWhole(texture));
            slots[handle - 1] = renewed;
            var commands = CollectionsMarshal.AsSpan(recorded);
            for (var i = 0; i < commands.Length; i++)
            {
                if (commands[i].Texture == gpu.Id)
                {
                    commands[i] = commands[i] with { Texture = renewed.Id };
                }
            }
            return;
        }
        fixed (byte* p = Upload(texture).Pixels)
        {
            RL.UpdateTexture(gpu, p);
        }
    }

    public unsafe byte[]? ReadTexture(int handle, Texture texture)
    {
        if (handle <= 0 || handle > slots.Count || texture.Format == TextureFormat.Alpha || !RL.IsWindowReady())
        {
            return null;
        }
        var image = RL.LoadImageFromTexture(slots[handle - 1]);
        try
        {
            var length = texture.Width * texture.Height * 4;
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != texture.Width || image.Height != texture.Height)
            {
                return null;
            }
            return new ReadOnlySpan<byte>(image.Data, length).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void ReleaseTexture(int handle)
    {
        if (handle <= 0 || handle > slots.Count || !RL.IsWindowReady())
        {
            return;
        }
        texturesChanged = true;
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(slots[handle - 1]);
        slots[handle - 1] = default;
        freeSlots.Push(handle - 1);
    }

    public void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint)
    {
        // Asked before the upload, which may drop the CPU copy the answer is read from.
        var (width, height) = (Width, Height);
        var op = QuadOp(Blending.CanSkip(texture, quad, tint, width, height), Blending.CanPointSample(texture, source, quad, width, height));
        var gpu = slots[texture.Prepare(this) - 1];
        Counters.CountQuad(texture);
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        var uv = new Vector4(source.X * invW, source.Y * invH, source.XMax * invW, source.YMax * invH);
        recorded.Add(new Command(op, gpu.Id, quad, uv, tint, default));
    }

    /// <summary>How a quad is sent: written over or blended, sampled texel by texel or bilinearly.</summary>
    private static Op QuadOp(bool opaque, bool point) => opaque
        ? point ? Op.OpaquePointQuad : Op.OpaqueQuad
        : point ? Op.PointQuad : Op.Quad;

    public void PushClip(RectInt rect)
    {
        Counters.ClipChanges++;
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        recorded.Add(new Command(Op.Scissor, 0, default, default, default, clip));
    }

    public void PopClip()
    {
        Counters.ClipChanges++;
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        recorded.Add(clips.Count == 0
            ? new Command(Op.EndScissor, 0, default, default, default, default)
            : new Command(Op.Scissor, 0, default, default, default, clips.Peek()));
    }

    public int CreateTarget(int width, int height)
    {
        texturesChanged = true;
        var target = RL.LoadRenderTexture(width, height);
        if (!RL.IsRenderTextureValid(target))
        {
            return 0;
        }
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        int handle;
        if (freeTargets.Count > 0)
        {
            handle = freeTargets.Pop() + 1;
            targets[handle - 1] = target;
        }
        else
        {
            targets.Add(target);
            handle = targets.Count;
        }
        lostTargets.Remove(handle);
        return handle;
    }

    public void ReleaseTarget(int handle)
    {
        if (handle <= 0 || handle > targets.Count || !RL.IsWindowReady())
        {
            return;
        }
        texturesChanged = true;
        Rlgl.DrawRenderBatchActive();
        RL.UnloadRenderTexture(targets[handle - 1]);
        targets[handle - 1] = default;
        lostTargets.Remove(handle);
        freeTargets.Push(handle - 1);
    }

    public bool IsTargetLost(int handle) =>
        handle <= 0 || handle > targets.Count || lostTargets.Contains(handle) || !RL.IsRenderTextureValid(targets[handle - 1]);

    public void BeginTarget(int handle) => recorded.Add(new Command(Op.BeginTarget, (uint)handle, default, default, default, default));

    public void EndTarget() => recorded.Add(new Command(Op.EndTarget, 0, default, default, default, default));

    public void DrawTarget(RenderTarget target, Rect source, in Quad quad, PremultipliedColor tint, bool opaque = false)
    {
        var gpu = targets[target.Handle - 1].Texture;
        Counters.Quads++;
        var invW = 1f / gpu.Width;
        var invH = 1f / gpu.Height;
        // A target's rows run from the bottom in the GPU's texture space.
        var uv = new Vector4(source.X * invW, 1f - source.Y * invH, source.XMax * invW, 1f - source.YMax * invH);
        recorded.Add(new Command(QuadOp(opaque && tint.A == 255, Blending.CanPointSample(source, quad, Width, Height)), gpu.Id, quad, uv, tint, default));
    }

    public void Flush() => recorded.Add(new Command(Op.Flush, 0, default, default, default, default));
}
