using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Artworks;

/// <summary>
/// The shipped artworks and the player's own side by side: the shipped folder's files, then each
/// file the player's catalogue lists (listed even when it has gone, so the library can say so).
/// </summary>
public sealed class ArtworkFolders(ArtworkFolder shipped, PlayerCatalogue? player) : IArtworkFileSource
{
    public IReadOnlyList<string> List()
    {
        var names = shipped.List().ToList();
        if (player != null)
        {
            var known = names.ToHashSet(StringComparer.Ordinal);
            names.AddRange(player.Read().Select(a => a.File).Where(known.Add));
        }
        return names;
    }

    public byte[] Read(string file)
    {
        if (player == null || File.Exists(Path.Combine(shipped.Folder, file)) || !ArtworkFolder.IsPlainName(file))
        {
            return shipped.Read(file);
        }
        return ArtworkRasterizer.ReadFile(Path.Combine(player.Folder, file));
    }
}
