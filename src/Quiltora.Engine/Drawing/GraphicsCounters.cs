namespace Quiltora.Engine;

/// <summary>What one frame cost the drawing backend; tests and --bench read it.</summary>
public sealed class GraphicsCounters
{
    public int Quads { get; internal set; }

    /// <summary>Times a quad used another texture than the quad before it.</summary>
    public int TextureSwitches { get; internal set; }

    public int ClipChanges { get; internal set; }

    public int TextureUploads { get; internal set; }

    /// <summary>Offscreen targets drawn again this frame (a composited group changed).</summary>
    public int TargetRedraws { get; internal set; }

    /// <summary>Window pixels covered by the quads of this frame (targets' own quads not counted): what a software GPU pays for.</summary>
    public long CoveredPixels { get; internal set; }

    /// <summary>Of <see cref="CoveredPixels"/>, those written without blending (opaque art drawn large).</summary>
    public long UnblendedPixels { get; internal set; }

    internal Texture? lastTexture;

    internal void CountQuad(Texture texture)
    {
        Quads++;
        if (!ReferenceEquals(texture, lastTexture))
        {
            TextureSwitches++;
            lastTexture = texture;
        }
    }

    public void Reset()
    {
        Quads = 0;
        TextureSwitches = 0;
        ClipChanges = 0;
        TextureUploads = 0;
        TargetRedraws = 0;
        CoveredPixels = 0;
        UnblendedPixels = 0;
        lastTexture = null;
    }
}
