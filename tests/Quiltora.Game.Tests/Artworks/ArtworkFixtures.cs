using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;
using SkiaSharp;

namespace Quiltora.Game.Tests.Authoring.Artworks;

/// <summary>Small artworks written by the tests, and a throw-away folder to write them into.</summary>
internal static class ArtworkFixtures
{
    public const string Xmlns = "xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";

    /// <summary>A piece with a layer, so a case shows only the problem it is about.</summary>
    public const string GoodPiece = "<g id=\"001_good\"><rect x=\"1\" y=\"1\" width=\"8\" height=\"8\" fill=\"#336699\"/></g>";

    public static string SvgText(string body, string viewBox = "0 0 100 80") =>
        $"<svg {Xmlns} viewBox=\"{viewBox}\">{body}</svg>";

    /// <summary>
    /// 100 × 80: a background, a piece with a detail, a moved piece whose detail sits in a
    /// transformed, half-transparent group, and two done pieces.
    /// </summary>
    public const string Sample = $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <svg {Xmlns} viewBox="0 0 100 80">
          <defs><linearGradient id="shade"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#000000"/></linearGradient></defs>
          <rect x="0" y="0" width="100" height="80" fill="#202020"/>
          <g id="001_block">
            <rect x="10" y="20" width="30" height="20" fill="#ff8000" opacity="0.5"/>
            <rect class="detail" x="14" y="24" width="4" height="4" fill="#0000ff"/>
          </g>
          <g id="002_moved" transform="translate(50,10)">
            <rect x="0" y="0" width="20" height="30" fill="url(#shade)"/>
            <g transform="translate(5,5)" opacity="0.5"><rect class="small detail" x="0" y="0" width="6" height="6" fill="#00ff00"/></g>
          </g>
          <g id="done">
            <rect x="80" y="60" width="10" height="10" fill="#ffffff"/>
            <path id="spark" d="M2,5 L8,5" stroke="#ffffff" stroke-width="2"/>
          </g>
        </svg>
        """;

    public static (byte R, byte G, byte B, byte A) PixelAt(ArtworkSheet sheet, SheetSprite sprite, int x, int y)
    {
        Assert.InRange(x, 0, sprite.W - 1);
        Assert.InRange(y, 0, sprite.H - 1);
        var page = sheet.Pages[sprite.Page];
        var i = ((sprite.Y + y) * page.Width + sprite.X + x) * page.BytesPerPixel;
        if (page.Format == TextureFormat.Alpha)
        {
            // A mask page's coverage byte stands for premultiplied white.
            var a = page.Pixels[i];
            return (a, a, a, a);
        }
        return (page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
    }

    public static IEnumerable<SheetSprite> AllSprites(ArtworkSheet sheet)
    {
        if (sheet.Background is { } background)
        {
            yield return background;
        }
        foreach (var piece in sheet.Pieces)
        {
            yield return piece.Sprite;
            yield return piece.Fill;
            yield return piece.Edge;
            foreach (var detail in piece.Details)
            {
                yield return detail;
            }
        }
        foreach (var done in sheet.Done)
        {
            yield return done;
        }
        yield return sheet.Preview;
    }

    /// <summary>The sheet's colour sprites drawn back at their places in draw order.</summary>
    public static byte[] Composite(ArtworkSheet sheet)
    {
        var colour = AllSprites(sheet)
            .Where(s => !s.IsEmpty && s != sheet.Preview && !sheet.Pieces.Any(p => p.Fill == s || p.Edge == s))
            .OrderBy(s => s.DrawOrder);
        using var target = new SKBitmap(new SKImageInfo(sheet.Width, sheet.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        canvas.Clear(SKColors.Transparent);
        var pages = sheet.Pages.Select(ToImage).ToList();
        foreach (var s in colour)
        {
            canvas.DrawImage(pages[s.Page], SKRect.Create(s.X, s.Y, s.W, s.H), SKRect.Create(s.Left, s.Top, s.W, s.H), new SKSamplingOptions(SKFilterMode.Nearest));
        }
        canvas.Flush();
        pages.ForEach(p => p.Dispose());
        return target.GetPixelSpan().ToArray();
    }

    /// <summary>The whole file drawn in one go at picture size, as the reference for composites.</summary>
    public static byte[] Reference(string svgText, int width, int height) => SvgImage.Render(svgText, width, height);

    private static SKImage ToImage(AtlasPage page)
    {
        var rgba = page.Format == TextureFormat.Alpha ? Texture.CoverageAsRgba(page.Pixels) : page.Pixels;
        var info = new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKImage.FromPixelCopy(info, rgba, page.Width * 4);
    }
}

/// <summary>A folder under the system temp folder, deleted with its contents when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("quiltora-artwork-tests-").FullName;

    public string Path { get; }

    public string Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
