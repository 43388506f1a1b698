/*
 * Checks the way of pixels from a texture to a backend, when the CPU copy may be dropped
 * afterwards, and how mip levels are computed. Drawing a quad starts the upload: the backend's
 * DrawQuad calls texture.Prepare, which calls back into CreateTexture. GpuLikeGraphics records
 * each upload, while HeadlessGraphics serves where no copy is kept or where pixels are read back.
 * The count behind Texture.TakeReleasedBytes is static and emptied by reading, so tests that use
 * it drain it before they draw.
 */
namespace Quiltora.Engine.Tests;

/// <summary>What a texture keeps once a backend holds its pixels, and the smaller copies made for mipmapped textures.</summary>
public class TextureUploadTests
{
    /// <summary>A backend that keeps its own copy of the pixels, as the window's GPU does, and remembers what it got.</summary>
    private sealed class GpuLikeGraphics : IGraphics
    {
        public List<byte[]> Uploads { get; } = new();

        /// <summary>How many uploads came in bands from placed images, as the window's backend takes them.</summary>
        public int BandedUploads { get; private set; }

        public int Width => 64;

        public int Height => 64;

        public GraphicsCounters Counters { get; } = new();

        /// <summary>
        /// Tells a texture that its own pixels may go once they are uploaded.
        /// </summary>
        public bool KeepsPixels => true;

        public void BeginFrame() { }

        public void EndFrame() { }

        public void Clear(Color color) { }

        /// <summary>
        /// The handle is the number of uploads so far, so the first one is 1.
        /// </summary>
        public int CreateTexture(Texture texture)
        {
            // Has to be asked before Pixels is touched, because reading Pixels puts the parts
            // together and ends this state.
            if (texture.HeldAsParts)
            {
                // Two rows at a time, as the window's backend sends its bands.
                var rowBytes = texture.Width * texture.BytesPerPixel;
                var whole = new byte[rowBytes * texture.Height];
                for (var y = 0; y < texture.Height; y += 2)
                {
                    // The last band is shorter when the height is odd: five rows go as 2, 2 and 1.
                    var rows = Math.Min(2, texture.Height - y);
                    texture.CopyRows(y, rows, whole.AsSpan(y * rowBytes, rows * rowBytes));
                }
                BandedUploads++;
                Uploads.Add(whole);
                return Uploads.Count;
            }
            // Copied, so the record stays whole after the texture lets go of its array or changes
            // it.
            Uploads.Add([.. texture.Pixels]);
            return Uploads.Count;
        }

        /// <summary>
        /// Recorded in the same list as first uploads, so a needless update makes the Assert.Single
        /// checks fail.
        /// </summary>
        public void UpdateTexture(int handle, Texture texture) => Uploads.Add([.. texture.Pixels]);

        public void ReleaseTexture(int handle) { }

        public void DrawQuad(Texture texture, Rect source, in Quad quad, PremultipliedColor tint) => texture.Prepare(this);

        public void PushClip(RectInt rect) { }

        public void PopClip() { }

        public void Flush() { }
    }

    /// <summary>
    /// Dropping needs both the mark on the texture and a backend that keeps pixels; the two false
    /// cases each lack one of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Art_marked_for_it_drops_its_cpu_copy_only_where_the_backend_keeps_one(bool release, bool gpu, bool dropped)
    {
        // Throws away what earlier tests released, so the later reading counts this texture alone.
        Texture.TakeReleasedBytes();
        var pixels = Enumerable.Range(0, 4 * 3 * 4).Select(i => (byte)i).ToArray();
        // The texture gets a copy of the array, so the expected bytes do not depend on what it
        // does with its own.
        var texture = new Texture(4, 3, [.. pixels]) { ReleasePixelsAfterUpload = release };
        IGraphics graphics = gpu ? new GpuLikeGraphics() : new HeadlessGraphics(64, 64);

        graphics.DrawQuad(texture, new Rect(0, 0, 4, 3), Quad.FromRect(0, 0, 4, 3), new PremultipliedColor(255, 255, 255, 255));
        // A second draw must neither upload again nor fail, although the CPU copy may be gone by
        // now.
        graphics.DrawQuad(texture, new Rect(0, 0, 4, 3), Quad.FromRect(0, 0, 4, 3), new PremultipliedColor(255, 255, 255, 255));

        Assert.Equal(dropped, texture.PixelsReleased);
        Assert.Equal(dropped ? 0 : pixels.Length, texture.Pixels.Length);
        Assert.Equal(dropped ? pixels.Length : 0, Texture.TakeReleasedBytes());
        if (graphics is GpuLikeGraphics backend)
        {
            // The backend got the pixels exactly once, whole.
            Assert.Equal(pixels, Assert.Single(backend.Uploads));
        }
    }

    [Theory]
    [InlineData(TextureFormat.Rgba)]
    [InlineData(TextureFormat.Alpha)]
    public void A_texture_of_placed_images_reaches_the_backend_in_bands_without_being_put_together(TextureFormat format)
    {
        var bpp = format == TextureFormat.Alpha ? 1 : 4;
        // Bytes count up from a seed, so a shifted row or a swapped image shows as a difference.
        byte[] Filled(int w, int h, int seed) => Enumerable.Range(0, w * h * bpp).Select(i => (byte)(seed + i)).ToArray();
        // One image in the top left corner, one against the right and bottom edges, clear between.
        TexturePart[] parts = [new(0, 0, 3, 2, Filled(3, 2, 10)), new(4, 2, 3, 3, Filled(3, 3, 100))];
        // The reference page is put together row by row; whatever no part covers stays zero, as it
        // must in the upload.
        var expected = new byte[7 * 5 * bpp];
        foreach (var part in parts)
        {
            for (var y = 0; y < part.Height; y++)
            {
                part.Pixels.AsSpan(y * part.Width * bpp, part.Width * bpp).CopyTo(expected.AsSpan(((part.Y + y) * 7 + part.X) * bpp));
            }
        }
        Texture.TakeReleasedBytes();
        var texture = Texture.FromParts(7, 5, parts, "page", format);
        texture.ReleasePixelsAfterUpload = true;
        var backend = new GpuLikeGraphics();

        backend.DrawQuad(texture, new Rect(0, 0, 7, 5), Quad.FromRect(0, 0, 7, 5), new PremultipliedColor(255, 255, 255, 255));

        Assert.Equal(expected, Assert.Single(backend.Uploads));
        Assert.Equal(1, backend.BandedUploads);
        Assert.True(texture.PixelsReleased);
        // Only the parts' own bytes are counted: 15 pixels, or 60 bytes in RGBA, and not the 35
        // pixels of the page. A page assembled on the way would give the larger number.
        Assert.Equal((3 * 2 + 3 * 3) * bpp, Texture.TakeReleasedBytes());
        // The uncovered pixels are clear, so the page is not opaque whatever the parts contain.
        Assert.False(texture.IsOpaque);

        // Asked for its pixels, a texture of parts puts them together, once.
        var asked = Texture.FromParts(7, 5, parts, "page", format);
        Assert.Equal(expected, asked.Pixels);
        Assert.False(asked.HeldAsParts);
        // The part would end at 5 + 3 = 8 in a page 7 wide, and is refused when the texture is
        // made.
        Assert.Throws<ArgumentException>(() => Texture.FromParts(7, 5, [new TexturePart(5, 0, 3, 1, Filled(3, 1, 0))], "page", format));
    }

    [Fact]
    public void Art_that_dropped_its_cpu_copy_is_read_back_from_the_backend_and_says_so_when_it_cannot()
    {
        var pixels = Enumerable.Range(0, 4 * 3 * 4).Select(i => (byte)i).ToArray();
        var texture = new Texture(4, 3, [.. pixels]) { ReleasePixelsAfterUpload = true };
        // The headless backend is told to keep pixels, so the texture drops its copy and GetPixels
        // has to ask the backend.
        var graphics = new HeadlessGraphics(64, 64) { KeepsPixels = true };
        graphics.DrawQuad(texture, new Rect(0, 0, 4, 3), Quad.FromRect(0, 0, 4, 3), new PremultipliedColor(255, 255, 255, 255));
        Assert.True(texture.PixelsReleased);

        // The lower right two by two, as sharing cuts a preview out of its page.
        var block = new byte[2 * 2 * 4];
        texture.GetPixels(new RectInt(2, 1, 2, 2), block);
        // The block takes columns 2 and 3 of rows 1 and 2, which start at bytes 24 and 40 and are
        // eight bytes long each.
        Assert.Equal(pixels.Skip((1 * 4 + 2) * 4).Take(8).Concat(pixels.Skip((2 * 4 + 2) * 4).Take(8)), block);

        // Gone from the backend too: a clear failure, not a blank picture.
        texture.Dispose();
        Assert.Throws<InvalidOperationException>(() => texture.GetPixels(new RectInt(0, 0, 1, 1), new byte[4]));
    }

    [Fact]
    public void A_mip_chain_halves_down_to_one_pixel_with_a_rounded_two_by_two_average()
    {
        // 4 × 2: levels 4 × 2, 2 × 1, 1 × 1.
        byte[] rgba =
        [
            0, 0, 0, 0, 4, 4, 4, 4, 100, 0, 0, 100, 200, 0, 0, 200,
            8, 8, 8, 8, 13, 13, 13, 13, 100, 0, 0, 100, 0, 0, 0, 0,
        ];
        var chain = MipChain.Build(rgba, 4, 2, 4, out var levels);

        Assert.Equal(3, levels);
        // The levels lie one after another in a single array, largest first: 32 + 8 + 4 = 44
        // bytes.
        Assert.Equal(rgba.Length + 2 * 4 + 4, chain.Length);
        Assert.Equal(rgba, chain[..rgba.Length]);
        // (0 + 4 + 8 + 13 + 2) / 4 = 6; (100 + 200 + 100 + 0 + 2) / 4 = 100.
        Assert.Equal(new byte[] { 6, 6, 6, 6, 100, 0, 0, 100 }, chain[rgba.Length..(rgba.Length + 8)]);
        // The last level averages the 2 × 1 level with itself below (the edge is repeated).
        Assert.Equal(new byte[] { 53, 3, 3, 53 }, chain[^4..]);
        // 1024 is halved ten times to reach 1, and the full size counts as a level too.
        Assert.Equal(11, MipChain.LevelCount(1024, 1024));
        Assert.Equal(1, MipChain.LevelCount(1, 1));
    }

    /// <summary>
    /// The sizes include odd sides and a single column, where a two by two block does not fit
    /// evenly and both channel layouts must treat the edge alike.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(1, 7)]
    public void A_one_channel_chain_is_the_coverage_of_the_same_chain_in_rgba(int width, int height)
    {
        var coverage = new byte[width * height];
        for (var i = 0; i < coverage.Length; i++)
        {
            // Gives neighbours clearly different values, wrapping within a byte: i = 7 gives 259 %
            // 256 = 3.
            coverage[i] = (byte)(i * 37 % 256);
        }

        var single = MipChain.Build(coverage, width, height, 1, out var levels);
        var rgba = MipChain.Build(Texture.CoverageAsRgba(coverage), width, height, 4, out var rgbaLevels);

        Assert.Equal(rgbaLevels, levels);
        Assert.Equal(rgba.Length, single.Length * 4);
        for (var i = 0; i < single.Length; i++)
        {
            // Coverage sits in all four RGBA channels, so the alpha byte of a pixel must equal the
            // single byte at the same place, on each level of the chain.
            Assert.Equal(rgba[i * 4 + 3], single[i]);
        }
    }
}
