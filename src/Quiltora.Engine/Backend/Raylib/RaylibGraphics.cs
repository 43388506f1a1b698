using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// Draws quads through Raylib's batch: consecutive quads of one texture share a draw call, so
/// art packed in atlases costs few switches. Premultiplied blending, bilinear filtering.
/// </summary>
internal sealed class RaylibGraphics : IGraphics
{
    private readonly List<Texture2D> slots = new();
    private readonly Stack<int> freeSlots = new();
    private readonly Stack<RectInt> clips = new();

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public GraphicsCounters Counters { get; } = new();

    public bool KeepsPixels => true;

    public void BeginFrame()
    {
        Counters.Reset();
        clips.Clear();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 0)
        {
            clips.Clear();
            RL.EndScissorMode();
        }
        RL.EndBlendMode();
    }

    public void Clear(Color color)
    {
        var (r, g, b, a) = color.ToPremultipliedBytes();
        RL.ClearBackground(new Raylib_cs.Color(r, g, b, a));
    }

    public unsafe int CreateTexture(Texture texture)
    {
        Texture2D gpu;
        var levels = 1;
        var pixels = texture.UseMipmaps ? MipChain.Build(texture.Pixels, texture.Width, texture.Height, out levels) : texture.Pixels;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        if (texture.UseMipmaps)
        {
            RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        if (freeSlots.Count > 0)
        {
            var slot = freeSlots.Pop();
            slots[slot] = gpu;
            return slot + 1;
        }
        slots.Add(gpu);
        return slots.Count;
    }

    public unsafe void UpdateTexture(int handle, Texture texture)
    {
        var gpu = slots[handle - 1];
        // Quads already batched with the old pixels must be drawn first.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = texture.Pixels)
        {
            RL.UpdateTexture(gpu, p);
        }
        if (texture.UseMipmaps)
        {
            RL.GenTextureMipmaps(ref gpu);
            slots[handle - 1] = gpu;
        }
    }

    public void ReleaseTexture(int handle)
    {
        if (handle <= 0 || handle > slots.Count || !RL.IsWindowReady())
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(slots[handle - 1]);
        slots[handle - 1] = default;
        freeSlots.Push(handle - 1);
    }

    public void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint)
    {
        var gpu = slots[texture.Prepare(this) - 1];
        Counters.CountQuad(texture);
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        var u0 = source.X * invW;
        var u1 = source.XMax * invW;
        var v0 = source.Y * invH;
        var v1 = source.YMax * invH;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Raylib culls back faces: keep its own corner order.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.End();
    }

    public void PushClip(RectInt rect)
    {
        Counters.ClipChanges++;
        var clip = clips.Count > 0 ? HeadlessGraphics.Intersect(clips.Peek(), rect) : rect;
        clips.Push(clip);
        Rlgl.DrawRenderBatchActive();
        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    public void PopClip()
    {
        Counters.ClipChanges++;
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        Rlgl.DrawRenderBatchActive();
        if (clips.Count == 0)
        {
            RL.EndScissorMode();
        }
        else
        {
            var clip = clips.Peek();
            RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        }
    }

    public void Flush() => Rlgl.DrawRenderBatchActive();
}
