using Quiltora.Engine;

namespace Quiltora.Game.Services;

/// <summary>Cuts pictures out of the textures (atlases) that hold them.</summary>
public static class TextureExtensions
{
    /// <summary>
    /// The pixels under the rectangle (whole pixels: each value floored), rows counted from the
    /// top as sprite rectangles are, in a new texture of the rectangle's size.
    /// </summary>
    public static Texture GetTexture(this Texture source, Rect rect)
    {
        var block = new RectInt(
            (int)MathF.Floor(rect.X),
            (int)MathF.Floor(rect.Y),
            (int)MathF.Floor(rect.Width),
            (int)MathF.Floor(rect.Height));
        return source.GetTexture(block);
    }

    public static Texture GetTexture(this Texture source, RectInt block)
    {
        var pixels = new byte[block.Width * block.Height * 4];
        source.GetPixels(block, pixels);
        var texture = new Texture(block.Width, block.Height, pixels, source.Name);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The whole source scaled to the rectangle's size (only its size counts), placed at the
    /// lower-left corner of a new texture of the source's own size. Textures here always keep
    /// their pixels readable, so this is a plain resample; nothing in the game calls it.
    /// </summary>
    public static Texture DeCompress(this Texture source, Rect rect)
    {
        var width = Math.Max(1, (int)rect.Width);
        var height = Math.Max(1, (int)rect.Height);
        var result = new Texture(source.Width, source.Height, null, source.Name);
        var copyWidth = Math.Min(width, source.Width);
        var copyHeight = Math.Min(height, source.Height);
        // Lower-left corner: the last rows, as rows run from the top; a taller target gives its
        // bottom rows.
        var top = source.Height - copyHeight;
        for (var y = 0; y < copyHeight; y++)
        {
            var ty = height - copyHeight + y;
            var sy = Math.Min(source.Height - 1, (int)((ty + 0.5f) * source.Height / height));
            for (var x = 0; x < copyWidth; x++)
            {
                var sx = Math.Min(source.Width - 1, (int)((x + 0.5f) * source.Width / width));
                var from = (sy * source.Width + sx) * 4;
                var to = ((top + y) * source.Width + x) * 4;
                Array.Copy(source.Pixels, from, result.Pixels, to, 4);
            }
        }
        result.Apply();
        return result;
    }
}
