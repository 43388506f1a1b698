using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;

namespace Quiltora.Game.Artworks;

/// <summary>
/// The player's own artworks: `Artworks/` in the data folder holds each artwork as a file named
/// by its content's hash and `catalogue.json` listing them. Every change is made under a lock
/// on the folder (two games, or the game and the command line, may import at once) and written
/// atomically: a failed change leaves the folder as it was.
/// </summary>
public sealed class PlayerCatalogue
{
    /// <summary>Player ids start far above the shipped ones, so the two can never collide.</summary>
    public const int FirstId = 1_000_000;

    public const string FolderName = "Artworks";
    private const string CatalogueFile = "catalogue.json";
    private const string LockFile = ".lock";

    public PlayerCatalogue(string dataDir)
    {
        Folder = Path.Combine(dataDir, FolderName);
    }

    public string Folder { get; }

    public string PathOf(PlayerArtwork artwork) => Path.Combine(Folder, artwork.File);

    /// <summary>What the catalogue lists now; empty when there is none, or it cannot be read (said in the log).</summary>
    public IReadOnlyList<PlayerArtwork> Read()
    {
        var path = Path.Combine(Folder, CatalogueFile);
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            return Parse(File.ReadAllBytes(path)).Items;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            PlatformLog.Error($"The player's artworks ({path}) cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>An artwork made before from the same source file, if any.</summary>
    public PlayerArtwork? FindBySource(string sourceHash) => Read().FirstOrDefault(a => a.SourceHash == sourceHash);

    /// <summary>Stores a new artwork; throws <see cref="IOException"/> (or a permission error) leaving nothing behind.</summary>
    public PlayerArtwork Add(byte[] svg, string name, string sourceHash, int pieces, int layers, OutlineColour color)
    {
        Directory.CreateDirectory(Folder);
        using var gate = Lock();
        var (items, nextId) = ReadForChange();
        var file = Hash(svg)[..32] + ".svg";
        var artwork = new PlayerArtwork(nextId, name, file, sourceHash, pieces, layers, color);
        var target = Path.Combine(Folder, file);
        var created = !File.Exists(target);
        if (created)
        {
            WriteAtomically(target, svg);
        }
        try
        {
            WriteCatalogue([.. items, artwork], nextId + 1);
        }
        catch
        {
            if (created)
            {
                TryDelete(target);
            }
            throw;
        }
        return artwork;
    }

    /// <summary>Takes an artwork out of the catalogue and deletes its file; false when it is not there.</summary>
    public bool Remove(int id)
    {
        if (!Directory.Exists(Folder))
        {
            return false;
        }
        using var gate = Lock();
        var (items, nextId) = ReadForChange();
        if (items.FirstOrDefault(a => a.Id == id) is not { } removed)
        {
            return false;
        }
        var rest = items.Where(a => a.Id != id).ToList();
        WriteCatalogue(rest, nextId);
        if (rest.All(a => a.File != removed.File))
        {
            TryDelete(Path.Combine(Folder, removed.File));
        }
        return true;
    }

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private (List<PlayerArtwork> Items, int NextId) ReadForChange()
    {
        var path = Path.Combine(Folder, CatalogueFile);
        if (!File.Exists(path))
        {
            return ([], FirstId);
        }
        // A catalogue that cannot be read is not overwritten: the player's list would be lost.
        var (items, nextId) = Parse(File.ReadAllBytes(path));
        return (items.ToList(), Math.Max(nextId, items.Count == 0 ? FirstId : items.Max(a => a.Id) + 1));
    }

    private static (IReadOnlyList<PlayerArtwork> Items, int NextId) Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes)?.AsObject() ?? throw new FormatException("the catalogue is empty");
        var items = new List<PlayerArtwork>();
        foreach (var node in root["Items"]?.AsArray() ?? [])
        {
            if (node is not JsonObject item || item["id"]?.GetValue<int>() is not int id || id < FirstId
                || item["Psb"]?.GetValue<string>() is not { } file || file.Contains('/') || file.Contains('\\') || file.StartsWith('.'))
            {
                PlatformLog.Warning("A player's artwork entry that cannot be read is skipped.");
                continue;
            }
            items.Add(new PlayerArtwork(
                id,
                item["name"]?.GetValue<string>() ?? "",
                file,
                item["Source"]?.GetValue<string>() ?? "",
                item["Pieces"]?.GetValue<int>() ?? 0,
                item["Layers"]?.GetValue<int>() ?? 0,
                ReadColour(item["Color"] as JsonArray)));
        }
        var nextId = root["NextId"]?.GetValue<int>() ?? FirstId;
        return (items, nextId);
    }

    private static OutlineColour ReadColour(JsonArray? rgba)
    {
        float At(int i) => rgba is { } a && i < a.Count && a[i] is JsonValue v && v.TryGetValue<float>(out var c) ? Math.Clamp(c, 0f, 1f) : 1f;
        return new OutlineColour(At(0), At(1), At(2), At(3));
    }

    private void WriteCatalogue(IReadOnlyList<PlayerArtwork> items, int nextId)
    {
        var root = new JsonObject
        {
            ["NextId"] = nextId,
            ["Items"] = new JsonArray(items.Select(a => (JsonNode)new JsonObject
            {
                ["id"] = a.Id,
                ["name"] = a.Name,
                ["Psb"] = a.File,
                ["Color"] = new JsonArray(a.Color.R, a.Color.G, a.Color.B, a.Color.A),
                ["Author"] = new JsonArray(),
                ["Source"] = a.SourceHash,
                ["Pieces"] = a.Pieces,
                ["Layers"] = a.Layers,
            }).ToArray()),
        };
        WriteAtomically(Path.Combine(Folder, CatalogueFile), JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>An exclusive lock on the folder for one change; another process waits for it.</summary>
    private FileStream Lock()
    {
        var path = Path.Combine(Folder, LockFile);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.Write(path, bytes);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"{path} could not be removed: {e.Message}");
        }
    }
}
