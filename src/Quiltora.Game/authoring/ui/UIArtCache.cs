using System.Security.Cryptography;
using System.Text;

namespace Quiltora.Game.Authoring.UI;

/// <summary>
/// Drawn UI art kept on disk, so a start-up reads pixels instead of running the SVG renderer
/// (its first use in a process alone costs a few hundred milliseconds). An entry is
/// "STEM-WxH-KEY.rgba": the SHA-256 of the pixels, then the premultiplied RGBA rows. The key hashes
/// the SVG text, the size and this build of the game, so changed art or a new build draws anew.
/// Written to a temporary name and renamed; an entry that is short or fails its hash is drawn
/// again. Every fault only costs the drawing.
/// </summary>
public sealed class UIArtCache
{
    private const int KeyLength = 32;
    private const int HashLength = 32;

    private static readonly string build = typeof(UIArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public UIArtCache(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The pixels of this exact text at this size: from the disk, or drawn by <paramref name="draw"/> and stored.</summary>
    public byte[] Load(string stem, string svgText, int width, int height, Func<byte[]> draw)
    {
        var prefix = $"{stem}-{width}x{height}-";
        var path = PathOf(prefix, svgText, width, height);
        var length = width * height * 4;
        if (TryRead(path, length) is { } cached)
        {
            return cached;
        }
        var pixels = draw();
        if (pixels.Length == length)
        {
            Store(prefix, path, pixels);
        }
        return pixels;
    }

    private string PathOf(string prefix, string svgText, int width, int height)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{svgText}\n{width}x{height}\n{build}"));
        return Path.Combine(Folder, $"{prefix}{Convert.ToHexStringLower(hash)[..KeyLength]}.rgba");
    }

    private static byte[]? TryRead(string path, int length)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (file.Length != HashLength + length)
            {
                return null;
            }
            Span<byte> stored = stackalloc byte[HashLength];
            file.ReadExactly(stored);
            var pixels = new byte[length];
            file.ReadExactly(pixels);
            Span<byte> actual = stackalloc byte[HashLength];
            SHA256.HashData(pixels, actual);
            return actual.SequenceEqual(stored) ? pixels : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Store(string prefix, string path, byte[] pixels)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = new byte[HashLength + pixels.Length];
            SHA256.HashData(pixels, bytes);
            pixels.CopyTo(bytes, HashLength);
            Quiltora.Engine.AtomicFile.Write(path, bytes);
            // Older drawings of the same art at this size (it changed, or the game did) go.
            foreach (var old in Directory.EnumerateFiles(Folder, prefix + "*.rgba"))
            {
                if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length)
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not cached this time; drawn again at the next start.
        }
    }
}
