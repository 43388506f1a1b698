using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quiltora.Engine;

/// <summary>
/// A software GPU (llvmpipe) compiles a fragment shader for each draw state it first meets —
/// blending on or off, the sampler's filters, a one-channel texture's swizzle — tens of
/// milliseconds each, on the thread that draws. The first frame of a scene meets half a dozen at
/// once. Frames that wait for the start-up's workers can meet them beforehand instead: each
/// draws one pixel in the next state, under the frame's clear.
/// </summary>
internal sealed class DrawStateWarmUp
{
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;
    private const int Trilinear = 0x2703; // GL_LINEAR_MIPMAP_LINEAR

    /// <summary>What a shader is compiled for: the texture's kind (one channel or four, a power-of-two size or not, mipmapped or not) and how it is drawn.</summary>
    private readonly record struct State(bool Coverage, bool PowerOfTwo, int MinFilter, int MagFilter, bool Blend)
    {
        public bool Mipmapped => MinFilter == Trilinear;
    }

    // The states the renderer draws in, the gallery's first: art and text blended, the
    // backdrop and opaque art written over, texel-for-pixel quads point-sampled, the outlines'
    // one-channel masks, mipmapped pages.
    private static readonly State[] States =
    [
        new(false, false, Linear, Linear, true),
        new(false, true, Linear, Linear, true),
        new(true, true, Trilinear, Linear, true),
        new(false, false, Nearest, Nearest, false),
        new(false, false, Linear, Linear, false),
        new(false, false, Nearest, Nearest, true),
        new(true, false, Linear, Linear, true),
        new(false, false, Trilinear, Linear, true),
    ];

    private int next;

    public bool Done => next >= States.Length;

    /// <summary>Draws the next state's pixel; call between BeginDrawing and the frame's clear, with premultiplied blending on.</summary>
    public void DrawNext(CoverageSwizzle? swizzle)
    {
        if (Done)
        {
            return;
        }
        var state = States[next++];
        // Without the swizzle one-channel art goes up as RGBA: no state of its own.
        if (state.Coverage && swizzle is not { Available: true })
        {
            return;
        }
        var texture = Load(state);
        if (state.Coverage)
        {
            swizzle!.Apply(texture.Id);
        }
        Draw(texture, state);
        RL.UnloadTexture(texture);
    }

    // Clamped like every texture of the renderer; the filters as the renderer sets them.
    private static unsafe Texture2D Load(State state)
    {
        var side = state.PowerOfTwo ? 4 : 3;
        var bytesPerPixel = state.Coverage ? 1 : 4;
        var pixels = new byte[side * side * bytesPerPixel];
        var levels = 1;
        if (state.Mipmapped)
        {
            // As the renderer's mipmapped textures go up: their chain made on the CPU.
            pixels = MipChain.Build(pixels, side, side, bytesPerPixel, out levels);
        }
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            texture = RL.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = p,
                Width = side,
                Height = side,
                Mipmaps = levels,
                Format = state.Coverage ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
            });
        }
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, state.MinFilter);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MAG_FILTER, state.MagFilter);
        return texture;
    }

    private static void Draw(Texture2D texture, State state)
    {
        if (!state.Blend)
        {
            Rlgl.DisableColorBlend();
        }
        // The top-left pixel, in the renderer's own quad, fully transparent.
        RaylibGraphics.Emit(texture.Id, Quad.FromRect(0, 0, 1, 1), new Vector4(0, 0, 1, 1), default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
