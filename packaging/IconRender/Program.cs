/*
 * Renders one SVG into a square PNG per requested size, in the folder layout of an icon theme.
 * Sizes are handled in order, so a bad one ends the run with code 2 but leaves the earlier files
 * written.
 */
using SkiaSharp;
using Svg.Skia;

// icon-render ICON.svg OUT_DIR SIZE... : writes OUT_DIR/SIZExSIZE/apps/NAME.png for each size.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: icon-render ICON.svg OUT_DIR SIZE...");
    return 2;
}
var source = args[0];
var name = Path.GetFileNameWithoutExtension(source);
using var svg = new SKSvg();
if (svg.Load(source) is not { } picture)
{
    Console.Error.WriteLine($"icon-render: {source} does not load as SVG");
    return 1;
}
var bounds = picture.CullRect;
foreach (var sizeText in args[2..])
{
    if (!int.TryParse(sizeText, out var size) || size is < 8 or > 1024)
    {
        Console.Error.WriteLine($"icon-render: '{sizeText}' is not an icon size");
        return 2;
    }
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        // Points go through the translation first, then the scale: with bounds from 10 to 74 and
        // size 128, x = 10 lands on 0 and x = 74 on 128. Each axis scales separately, so a drawing
        // that isn't square is stretched.
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
    }
    var folder = Path.Combine(args[1], $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var path = Path.Combine(folder, name + ".png");
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    using (var file = File.Create(path))
    {
        data.SaveTo(file);
    }
    Console.WriteLine(path);
}
return 0;
