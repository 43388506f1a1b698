using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Packs many images into few texture pages, so a frame switches textures rarely. Images go onto
/// shelves; each is padded and its edge pixels repeated into the padding, so bilinear filtering
/// never reads a neighbour.
/// </summary>
public sealed class Atlas
{
    private readonly List<Texture> pages = new();
    private readonly List<Shelf> shelves = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly int pageSize;
    private readonly int padding;

    private sealed class Shelf(int page, int y, int height)
    {
        public readonly int Page = page;
        public readonly int Y = y;
        public readonly int Height = height;
        public int X;
    }

    public Atlas(string name = "Atlas", int pageSize = 2048, int padding = 2)
    {
        Name = name;
        this.pageSize = pageSize;
        this.padding = Math.Max(1, padding);
    }

    public string Name { get; }

    public IReadOnlyList<Texture> Pages => pages;

    public IReadOnlyCollection<Sprite> Sprites => byName.Values;

    /// <summary>Builds the pages' mipmaps too (for art drawn far below its size).</summary>
    public bool UseMipmaps { get; set; }

    /// <summary>How the pages store pixels; set before the first image is added.</summary>
    public TextureFormat Format { get; init; }

    /// <summary>Drops each page's CPU copy once the window's GPU holds it, for an atlas that is full.</summary>
    public void ReleasePixelsAfterUpload()
    {
        foreach (var page in pages)
        {
            page.ReleasePixelsAfterUpload = true;
        }
    }

    public Sprite? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Copies a premultiplied RGBA image (one coverage byte a pixel in an alpha atlas; rows from the top) into a page and returns its sprite.</summary>
    public Sprite Add(string name, int width, int height, ReadOnlySpan<byte> premultipliedRgba, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var bytes = width * height * (Format == TextureFormat.Alpha ? 1 : 4);
        if (premultipliedRgba.Length != bytes)
        {
            throw new ArgumentException($"'{name}': expected {bytes} bytes.", nameof(premultipliedRgba));
        }
        var (page, x, y) = Allocate(width + padding * 2, height + padding * 2);
        var texture = pages[page];
        var rect = new RectInt(x + padding, y + padding, width, height);
        texture.SetPixels(rect, premultipliedRgba);
        Extrude(texture, rect);
        texture.Apply();
        var sprite = new Sprite(texture, rect, pivot, pixelsPerUnit, name, border);
        byName[name] = sprite;
        return sprite;
    }

    public Sprite Add(string name, Texture image, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Add(name, image.Width, image.Height, image.Pixels, pivot, pixelsPerUnit, border);

    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (w > pageSize || h > pageSize)
        {
            // Too big for a shared page: it gets one of its own.
            NewPage(Math.Max(w, 1), Math.Max(h, 1));
            return (pages.Count - 1, 0, 0);
        }
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            if (shelf.Height >= h && pages[shelf.Page].Width - shelf.X >= w && (best == null || shelf.Height < best.Height))
            {
                best = shelf;
            }
        }
        // A much taller shelf wastes space; open a new one when there is room for it.
        if (best == null || best.Height > h * 3 / 2 + 4)
        {
            var open = OpenShelf(h);
            if (open != null)
            {
                best = open;
            }
        }
        best ??= OpenShelfOnNewPage(h);
        var x = best.X;
        best.X += w;
        return (best.Page, x, best.Y);
    }

    private Shelf? OpenShelf(int h)
    {
        for (var page = 0; page < pages.Count; page++)
        {
            if (pages[page].Width != pageSize || pages[page].Height != pageSize)
            {
                continue;
            }
            var top = 0;
            foreach (var shelf in shelves)
            {
                if (shelf.Page == page)
                {
                    top = Math.Max(top, shelf.Y + shelf.Height);
                }
            }
            if (top + h <= pageSize)
            {
                var created = new Shelf(page, top, h);
                shelves.Add(created);
                return created;
            }
        }
        return null;
    }

    private Shelf OpenShelfOnNewPage(int h)
    {
        NewPage(pageSize, pageSize);
        var created = new Shelf(pages.Count - 1, 0, h);
        shelves.Add(created);
        return created;
    }

    private void NewPage(int w, int h) =>
        pages.Add(new Texture(w, h, null, $"{Name} page {pages.Count}", Format) { UseMipmaps = UseMipmaps });

    private void Extrude(Texture texture, RectInt rect)
    {
        var px = texture.Pixels;
        var bpp = texture.BytesPerPixel;
        var stride = texture.Width * bpp;
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            for (var i = 1; i <= padding; i++)
            {
                Array.Copy(px, y * stride + rect.X * bpp, px, y * stride + (rect.X - i) * bpp, bpp);
                Array.Copy(px, y * stride + (rect.XMax - 1) * bpp, px, y * stride + (rect.XMax - 1 + i) * bpp, bpp);
            }
        }
        var rowStart = (rect.X - padding) * bpp;
        var rowBytes = (rect.Width + padding * 2) * bpp;
        for (var i = 1; i <= padding; i++)
        {
            Array.Copy(px, rect.Y * stride + rowStart, px, (rect.Y - i) * stride + rowStart, rowBytes);
            Array.Copy(px, (rect.YMax - 1) * stride + rowStart, px, (rect.YMax - 1 + i) * stride + rowStart, rowBytes);
        }
    }
}
