using System.Text.Json.Serialization;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>The metadata file of a cache entry; written last, so its presence commits the entry.</summary>
internal sealed class CacheManifest
{
    public int Version { get; set; }

    public string Hash { get; set; } = "";

    public string Id { get; set; } = "";

    public int Width { get; set; }

    public int Height { get; set; }

    public List<CachePage> Pages { get; set; } = [];

    public SheetSprite? Background { get; set; }

    public List<SheetPiece> Pieces { get; set; } = [];

    public List<SheetSprite> Done { get; set; } = [];

    public SheetSprite? Preview { get; set; }

    /// <summary>Picture pixels per viewBox unit; 0 in entries written before pictures had sizes (they are 1).</summary>
    public float Scale { get; set; }
}

/// <summary>
/// One page file: premultiplied RGBA (or one coverage byte a pixel: <see cref="Channels"/> 1) in
/// bands of <see cref="RowsPerChunk"/> rows, each band its own zlib stream (so bands inflate in
/// parallel), checked by length and SHA-256.
/// </summary>
internal sealed class CachePage
{
    /// <summary>Bytes a pixel: 4 for colour, 1 for an outline mask page.</summary>
    public int Channels { get; set; } = 4;

    public int RowsPerChunk { get; set; }

    /// <summary>The compressed length of each band, in order.</summary>
    public List<int> Chunks { get; set; } = [];

    public string File { get; set; } = "";

    public int Width { get; set; }

    public int Height { get; set; }

    public long Length { get; set; }

    public string Sha256 { get; set; } = "";
}

[JsonSourceGenerationOptions(WriteIndented = false, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(CacheManifest))]
internal sealed partial class CacheJsonContext : JsonSerializerContext;
