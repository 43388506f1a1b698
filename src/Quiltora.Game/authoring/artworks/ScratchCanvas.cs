using SkiaSharp;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// A picture-sized premultiplied RGBA bitmap to draw one sprite into and trim by alpha.
/// One per thread: bitmaps are not shared while drawing.
/// </summary>
internal sealed class ScratchCanvas : IDisposable
{
    private readonly SKBitmap bitmap;
    private readonly SKCanvas canvas;
    /// <summary>Where pixels may be non-zero; null when the bitmap is all clear.</summary>
    private SKRectI? dirty;

    public ScratchCanvas(int width, int height)
    {
        // Rgba8888 explicitly: the platform default is BGRA on Linux.
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (bitmap.RowBytes != width * 4)
        {
            throw new InvalidOperationException($"scratch bitmap rows are {bitmap.RowBytes} bytes, not {width * 4}");
        }
        canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Draws the job and returns the trimmed sprite; empty when nothing was drawn.</summary>
    public SpriteImage Draw(DrawJob job)
    {
        Render(job.Steps);
        return Trim(job.Name, job.DrawOrder);
    }

    /// <summary>Draws the steps and returns the whole bitmap (the preview).</summary>
    public byte[] DrawWhole(IReadOnlyList<DrawStep> steps)
    {
        Render(steps);
        return bitmap.GetPixelSpan().ToArray();
    }

    private void Render(IReadOnlyList<DrawStep> steps)
    {
        // Only the last sprite's trimmed rectangle holds pixels; clearing just that saves
        // most of a picture-sized fill per sprite.
        if (dirty is { } rect)
        {
            canvas.Save();
            canvas.ClipRect(rect);
            canvas.Clear(SKColors.Transparent);
            canvas.Restore();
        }
        dirty = SKRectI.Create(0, 0, Width, Height);
        foreach (var step in steps)
        {
            canvas.Save();
            canvas.SetMatrix(step.Matrix);
            if (step.Opacity < 1f)
            {
                using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(Math.Clamp(step.Opacity, 0f, 1f) * 255f)) };
                canvas.SaveLayer(paint);
                canvas.DrawPicture(step.Picture);
                canvas.Restore();
            }
            else
            {
                canvas.DrawPicture(step.Picture);
            }
            canvas.Restore();
        }
        canvas.Flush();
    }

    private SpriteImage Trim(string name, int drawOrder)
    {
        // Premultiplied: a pixel with alpha 0 is all zero, so "not zero" is "has alpha".
        var pixels = bitmap.GetPixelSpan();
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        int top = -1, bottom = -1, left = Width, right = -1;
        for (var y = 0; y < Height; y++)
        {
            var row = rows.Slice(y * Width, Width);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
            {
                continue;
            }
            if (top < 0)
            {
                top = y;
            }
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        if (top < 0)
        {
            dirty = null;
            return SpriteImage.Empty(name, drawOrder);
        }
        var w = right - left + 1;
        var h = bottom - top + 1;
        dirty = SKRectI.Create(left, top, w, h);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            pixels.Slice(((top + y) * Width + left) * 4, w * 4).CopyTo(rgba.AsSpan(y * w * 4));
        }
        return new SpriteImage(name, drawOrder, left, top, w, h, rgba);
    }

    public void Dispose()
    {
        canvas.Dispose();
        bitmap.Dispose();
    }
}
