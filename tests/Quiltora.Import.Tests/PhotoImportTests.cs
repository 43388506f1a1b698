/*
 * Checks turning photos into piece artworks, from the decoded bytes to the stored file. Most
 * quality tests make an artwork in memory, paint it back to pixels and measure it against a
 * reference: the flat-colour regions the importer works from, or the source picture itself. Seams
 * are measured separately, by laying the rasterized sprites on a transparent ground and counting
 * pixels that stay too open. The storage tests go through the importer and a catalogue in a
 * temporary folder, and compare snapshots of that folder to show that refused or cancelled imports
 * leave no trace.
 */
using Quiltora.Tests.Shared;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring.Artworks;
using Quiltora.Import.Photo;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quiltora.Import.Tests;

public sealed class PhotoImportTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A new pair of folders for each test case, as xUnit builds the class anew for each; the
    /// snapshots below rely on the data folder starting empty.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("quiltora-photo-test-").FullName;
    private readonly string sources = Directory.CreateTempSubdirectory("quiltora-photo-src-").FullName;

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        Directory.Delete(sources, recursive: true);
    }

    /// <summary>
    /// Maps a name to the method that draws the picture. Theory rows then carry only a short
    /// string, which also names the case in the test results, and the bitmap is drawn inside the
    /// test.
    /// </summary>
    private static readonly Dictionary<string, Func<SKBitmap>> pictures = new()
    {
        ["flat shapes"] = TestPictures.FlatShapes,
        ["gradient"] = TestPictures.Gradient,
        ["noise"] = TestPictures.Noise,
    };

    /// <summary>
    /// Crosses each picture with each piece count the import offers, so a new entry in either list
    /// is covered without touching the test.
    /// </summary>
    public static TheoryData<string, int> PicturesAndSizes
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var name in pictures.Keys)
            {
                foreach (var pieces in PictureImport.PieceChoices)
                {
                    data.Add(name, pieces);
                }
            }
            return data;
        }
    }

    public static TheoryData<string> Pictures => new(pictures.Keys);

    [Theory]
    [MemberData(nameof(PicturesAndSizes))]
    public void A_photo_becomes_a_valid_artwork_of_about_the_chosen_size(string picture, int pieces)
    {
        var artwork = PictureImport.Make(TestPictures.Png(pictures[picture]), pieces);

        Assert.Empty(Validate(artwork.Svg));
        // The count may fall up to a tenth short of the choice but must not exceed it: for 40
        // pieces, 36 to 40 pass.
        Assert.InRange(artwork.Pieces, pieces * 0.9, pieces);
        Assert.InRange(artwork.Layers, 3, 5);
        Assert.Equal(PhotoImporter.LongSide, Math.Max(artwork.Width, artwork.Height));
    }

    /// <summary>
    /// Painted to the end, the picture is its flat-colour version: no seam when the game's own
    /// piece sprites are laid down side by side (no pixel lets more than 6 % of the ground show
    /// through, also when a small window draws them at 40 %), and the colours within 3 levels
    /// of 255 on average over 4 × 4 blocks, where edges are smoothed differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_finished_picture_is_the_flat_colour_version_without_gaps(string picture)
    {
        var bytes = TestPictures.Png(pictures[picture]);
        var artwork = PictureImport.Make(bytes, 40);
        // Gives the picture at the importer's working size. The painted version is then rendered
        // with the same longest side, because the block comparison needs two buffers of equal
        // length.
        var flat = FlatVersion(bytes, out var width, out var height);

        var painted = PictureImport.RenderPainted(artwork, Math.Max(width, height));
        var sheet = ArtworkRasterizer.Rasterize("photo", artwork.Svg);
        var (seams, smallSeams) = (Seams(LaidDown(sheet, 1f)), Seams(LaidDown(sheet, 0.4f)));
        var difference = MeanBlockDifference(flat, painted, width, height, 4);
        output.WriteLine($"{picture}: {difference:F2} levels from the flat version; seams over {seams:P4} at full size, {smallSeams:P4} at 40 %");
        // Compared with exactly zero, so a single open pixel at either scale fails. The share
        // printed above tells how bad it is.
        Assert.Equal(0, seams);
        Assert.Equal(0, smallSeams);
        Assert.True(difference <= 3, $"{picture}: the painted picture differs from its flat version by {difference:F2} levels on average");
    }

    /// <summary>Every piece's sprite and details drawn in order at <paramref name="scale"/>, filtered as the game's textures are; the done group left out.</summary>
    private static byte[] LaidDown(ArtworkSheet sheet, float scale)
    {
        var (w, h) = ((int)(sheet.Width * scale), (int)(sheet.Height * scale));
        // Puts each piece's sprite ahead of its details, then sorts across the pieces by draw
        // order. The sort is stable, so sprites with equal order keep that sequence.
        var sprites = sheet.Pieces.SelectMany(p => p.Details.Prepend(p.Sprite)).Where(s => !s.IsEmpty).OrderBy(s => s.DrawOrder);
        using var target = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        // The ground must be transparent: whatever alpha is missing at the end is then exactly
        // what the sprites failed to cover, which is what the seam count reads.
        canvas.Clear(SKColors.Transparent);
        // Alpha pages are widened to four bytes per pixel first, so one image format and a row
        // length of width × 4 fit both kinds of page.
        var pages = sheet.Pages.Select(p => SKImage.FromPixelCopy(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Premul), p.Format == TextureFormat.Alpha ? Texture.CoverageAsRgba(p.Pixels) : p.Pixels, p.Width * 4)).ToList();
        foreach (var s in sprites)
        {
            // The source rectangle is in page pixels and is not scaled; only the place on the
            // canvas is. At 0.4 a sprite at left 100 and 50 wide lands at 40, 20 wide. The edges
            // can fall between pixels, which is where seams would show.
            canvas.DrawImage(pages[s.Page], SKRect.Create(s.X, s.Y, s.W, s.H), SKRect.Create(s.Left * scale, s.Top * scale, s.W * scale, s.H * scale), new SKSamplingOptions(SKFilterMode.Linear));
        }
        canvas.Flush();
        pages.ForEach(p => p.Dispose());
        // Copies the pixels out, as the bitmap that owns them is disposed on return.
        return target.GetPixelSpan().ToArray();
    }

    [Fact]
    public void Flat_shapes_come_back_as_drawn()
    {
        using var source = TestPictures.FlatShapes();
        var artwork = PictureImport.Make(TestPictures.Encode(source), 20);

        // The render size is the longest side, and this picture is wider than high, so its width
        // gives a buffer of the source's own size.
        var painted = PictureImport.RenderPainted(artwork, source.Width);
        var original = new byte[source.ByteCount];
        // The copied bytes are read as rows of width × 4 without padding, in the same channel
        // order as the painted picture.
        System.Runtime.InteropServices.Marshal.Copy(source.GetPixels(), original, 0, original.Length);

        var difference = MeanBlockDifference(original, painted, source.Width, source.Height, 4);
        output.WriteLine($"flat shapes: {difference:F2} levels from the source");
        Assert.True(difference <= 3, $"the painted shapes differ from the source by {difference:F2} levels on average");
    }

    [Fact]
    public void The_same_photo_always_makes_the_same_artwork()
    {
        var bytes = TestPictures.Png(TestPictures.Gradient);

        // Compares the SVG bytes of two separate runs, so anything random or dependent on timing
        // in the making would show up here.
        Assert.Equal(PictureImport.Make(bytes, 40).Svg, PictureImport.Make(bytes, 40).Svg);
    }

    public static TheoryData<string> Formats => new() { "jpeg", "webp" };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Jpeg_and_webp_photos_import_as_png_does(string format)
    {
        using var source = TestPictures.FlatShapes();
        // Both formats are encoded with loss at quality 90, so the flat areas reach the importer
        // with slight noise. The piece count must still come within a tenth of the chosen 20.
        var bytes = TestPictures.Encode(source, format == "jpeg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Webp, 90);
        var path = Path.Combine(sources, "shapes." + format);
        File.WriteAllBytes(path, bytes);

        var (artwork, _) = new ArtworkImporter(new PlayerCatalogue(dataDir)).ImportFile(path, 20);

        Assert.Empty(Validate(File.ReadAllBytes(new PlayerCatalogue(dataDir).PathOf(artwork))));
        // No name is passed, so it comes from the file name: "shapes.jpeg" gives "Shapes".
        Assert.Equal("Shapes", artwork.Name);
        Assert.InRange(artwork.Pieces, 18, 20);
    }

    [Fact]
    public void A_photo_taken_with_the_camera_turned_stands_upright()
    {
        // Stored landscape, red on the left: turned a quarter clockwise, red is on top.
        using var stored = TestPictures.Plain(240, 120, new SKColor(30, 60, 200));
        using (var canvas = new SKCanvas(stored))
        using (var red = new SKPaint { Color = new SKColor(210, 30, 30) })
        {
            canvas.DrawRect(0, 0, 120, 120, red);
        }
        // Orientation 6 asks the viewer to turn the stored picture a quarter clockwise. The pixels
        // stay 240 × 120, so an importer that ignores the tag would give a landscape artwork.
        var bytes = TestPictures.WithOrientation(TestPictures.Encode(stored, SKEncodedImageFormat.Jpeg, 95), 6);

        var artwork = PictureImport.Make(bytes, 20);
        var painted = PictureImport.RenderPainted(artwork, 100);

        Assert.True(artwork.Height > artwork.Width, $"the artwork is {artwork.Width} × {artwork.Height}");
        // Upright, the picture is 120 × 240; with its longest side rendered at 100 that makes 50 ×
        // 100.
        var (w, h) = (50, 100);
        // Samples the middle of each half. Row 25, column 25 is byte (25 × 50 + 25) × 4 = 5100,
        // the red channel; row 75 gives 15100, plus 2 for blue. The limit of 150 lies between the
        // 210 or 200 of the right colour and the 30 of the wrong one.
        Assert.True(painted[(h / 4 * w + w / 2) * 4] > 150, "the top half is not red");
        Assert.True(painted[(h * 3 / 4 * w + w / 2) * 4 + 2] > 150, "the bottom half is not blue");
    }

    public static TheoryData<string, byte[], string, RefusalReason> BadPhotos()
    {
        var png = TestPictures.Png(TestPictures.Gradient);
        var jpeg = TestPictures.Encode(TestPictures.Gradient(), SKEncodedImageFormat.Jpeg, 90);
        // Works on a copy, because the intact bytes are still needed for the shortened rows below.
        var scrambled = (byte[])png.Clone();
        // Changes every seventh byte but leaves both ends alone. A PNG's signature and header take
        // the first 33 bytes and its end marker the last 12, so the file looks complete and must
        // be refused as damaged, not as cut short.
        for (var i = 100; i < scrambled.Length - 20; i += 7)
        {
            scrambled[i] ^= 0x5A;
        }
        // Each row should trip one check only. The 50,000 × 50,000 file is just a header claiming
        // 2.5 billion pixels, so it has to be refused before any pixels are decoded. The 2000 × 40
        // strip passes the minimum side of 16 and fails on its shape, and the 300 × 200 one passes
        // on size and shape and fails for having one colour.
        return new()
        {
            { "empty.png", [], "empty", RefusalReason.Empty },
            { "notes.jpg", "a shopping list, not a photo"u8.ToArray(), "not a picture", RefusalReason.NotAPicture },
            { "half.png", png[..(png.Length / 2)], "cut short", RefusalReason.CutShort },
            { "half.jpg", jpeg[..(jpeg.Length / 2)], "cut short", RefusalReason.CutShort },
            { "header.png", png[..16], "cut short", RefusalReason.CutShort },
            { "scrambled.png", scrambled, "damaged", RefusalReason.Damaged },
            { "bomb.png", PngFiles.HeaderOnly(50_000, 50_000), "at most 40 million", RefusalReason.TooManyPixels },
            { "flat.png", PngFiles.HeaderOnly(0, 300), "damaged", RefusalReason.Damaged },
            { "tiny.png", TestPictures.Png(() => TestPictures.Plain(8, 8, SKColors.Teal)), "at least 16", RefusalReason.TooSmall },
            { "strip.png", TestPictures.Png(() => TestPictures.Plain(2000, 40, SKColors.Teal)), "long and thin", RefusalReason.TooThin },
            { "plain.png", TestPictures.Png(() => TestPictures.Plain(300, 200, SKColors.Teal)), "single flat area", RefusalReason.OneColour },
        };
    }

    [Theory]
    [MemberData(nameof(BadPhotos))]
    public void A_bad_photo_is_refused_with_a_reason_and_leaves_nothing_behind(string name, byte[] bytes, string reason, RefusalReason code)
    {
        var catalogue = new PlayerCatalogue(dataDir);
        var good = Path.Combine(sources, "good.png");
        File.WriteAllBytes(good, TestPictures.Png(TestPictures.FlatShapes));
        new ArtworkImporter(catalogue).ImportFile(good, 20);
        // Taken after a good import, so the comparison shows that an existing artwork survives and
        // not merely that an empty folder stays empty.
        var before = Snapshot();
        var path = Path.Combine(sources, name);
        File.WriteAllBytes(path, bytes);

        var refused = Assert.Throws<ImportException>(() => new ArtworkImporter(catalogue).ImportFile(path, 20));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(code, refused.Refusal.Reason);
        Assert.Equal(before, Snapshot());
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_cancelled_import_stops_and_stores_nothing_while_progress_only_rises()
    {
        var path = Path.Combine(sources, "sky.png");
        File.WriteAllBytes(path, TestPictures.Png(TestPictures.Gradient));
        var seen = new List<float>();
        using var cancel = new CancellationTokenSource();
        // Cancelled once the regions are found, as a player's Cancel comes mid-way.
        var progress = new Inline(value =>
        {
            seen.Add(value);
            // Runs inside the importer's own report call, so the token is already cancelled when
            // the work goes on. Later values would cancel again, which does nothing.
            if (value >= 0.5f)
            {
                cancel.Cancel();
            }
        });

        Assert.ThrowsAny<OperationCanceledException>(() => new ArtworkImporter(new PlayerCatalogue(dataDir)).ImportFile(path, 40, progress: progress, cancel: cancel.Token));
        // Stronger than an unchanged catalogue: apart from lock files, not even a partly written
        // file may remain.
        Assert.Empty(Snapshot());

        // The second run must start from an empty list, or its low first values would follow the
        // first run's higher ones and fail the order check.
        seen.Clear();
        new ArtworkImporter(new PlayerCatalogue(dataDir)).ImportFile(path, 40, progress: new Inline(seen.Add));
        // Equal to its own sorted copy means the values never fall; two equal reports in a row are
        // allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen.Count >= 5, $"only {seen.Count} progress reports");
        Assert.Equal(1f, seen[^1]);
    }

    /// <summary>Reports on the calling thread, unlike <see cref="Progress{T}"/>.</summary>
    private sealed class Inline(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }

    /// <summary>
    /// Maps each path to its content as Base64 text, as strings compare by value. Lock files are
    /// left out, so one left by the catalogue does not count as a change.
    /// </summary>
    private Dictionary<string, string> Snapshot() => Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
        .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>The photo as flat regions, each pixel its region's colour, at the working size, as RGBA.</summary>
    private static byte[] FlatVersion(byte[] bytes, out int width, out int height)
    {
        // Declared outside the block so that the decoded picture can be released before the
        // regions are worked out.
        WorkingImage image;
        using (var decoded = PhotoDecoder.Decode(bytes, PhotoImporter.WorkingSide))
        {
            image = WorkingImage.From(decoded, PhotoImporter.WorkingSide);
        }
        var map = PhotoImporter.Regions(image);
        (width, height) = (map.Width, map.Height);
        var flat = new byte[map.Labels.Length * 4];
        for (var i = 0; i < map.Labels.Length; i++)
        {
            // Labels hold one region index per pixel, in the same order as the output, so the
            // pixel's place gives its label and the label its colour.
            var region = map.Regions[map.Labels[i]];
            (flat[i * 4], flat[i * 4 + 1], flat[i * 4 + 2], flat[i * 4 + 3]) = (region.R, region.G, region.B, 255);
        }
        return flat;
    }

    /// <summary>The share of pixels through which the ground shows visibly (alpha below 240).</summary>
    private static double Seams(byte[] rgba)
    {
        var open = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            // Index 3 and each fourth byte after it is alpha. 240 of 255 is 94 % cover, so a pixel
            // counts as open once more than about 6 % of the ground shows.
            open += rgba[i] < 240 ? 1 : 0;
        }
        return (double)open / (rgba.Length / 4);
    }

    /// <summary>The mean difference per colour channel of block averages, in levels of 255.</summary>
    private static double MeanBlockDifference(byte[] a, byte[] b, int width, int height, int block)
    {
        Assert.Equal(a.Length, b.Length);
        double sum = 0;
        var count = 0;
        // Only whole blocks count; a strip narrower than a block at the right or bottom is
        // skipped. Both sides must be at least one block long, or there is nothing to divide by.
        for (var by = 0; by + block <= height; by += block)
        {
            for (var bx = 0; bx + block <= width; bx += block)
            {
                // Red, green and blue only; alpha is not compared.
                for (var c = 0; c < 3; c++)
                {
                    double da = 0;
                    for (var y = by; y < by + block; y++)
                    {
                        for (var x = bx; x < bx + block; x++)
                        {
                            var i = (y * width + x) * 4 + c;
                            // Adds signed differences, so an edge shifted within a block cancels
                            // out: +16 in one pixel and -16 in another give 0. A whole 4 × 4 block
                            // that is 3 levels too bright sums to 48, and 48 / 16 counts as 3.
                            da += a[i] - b[i];
                        }
                    }
                    sum += Math.Abs(da) / (block * block);
                    count++;
                }
            }
        }
        return sum / count;
    }

    /// <summary>
    /// The validator reads from a path, so the bytes go through a temporary file of their own, away
    /// from the data folder the snapshots watch. The folder is deleted even when the check throws.
    /// </summary>
    private static IReadOnlyList<string> Validate(byte[] artwork)
    {
        var folder = Directory.CreateTempSubdirectory("quiltora-photo-");
        try
        {
            var path = Path.Combine(folder.FullName, "artwork.svg");
            File.WriteAllBytes(path, artwork);
            return ArtworkValidator.Check(path).Problems;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
