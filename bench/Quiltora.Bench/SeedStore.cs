using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Core;

namespace Quiltora.Bench;

/// <summary>
/// `seed-store DATADIR`: a player's store in which every artwork before the one with the most
/// pieces is finished, so the gallery opens on that one and the autoplayer plays it: the frame
/// figures are then those of the largest tray and the most sprites.
/// </summary>
public static class SeedStore
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("seed-store: give the data folder");
            return 2;
        }
        var items = DataAssets.LoadJson("puzzles")["Items"]!.AsArray()
            .Select(item => (Id: item!["id"]!.GetValue<int>(), File: item["Psb"]!.GetValue<string>()))
            .OrderBy(item => item.Id)
            .ToList();
        var artworks = new ArtworkLibrary(new ArtworkFolder(ArtworkFolder.ContentFolder), null, ArtworkWorkers.Inline);
        artworks.Scan();
        var largest = items.OrderByDescending(item => artworks.PiecesCount(item.File)).ThenBy(item => item.Id).First();
        var done = new JsonArray();
        foreach (var item in items.Where(item => item.Id < largest.Id))
        {
            done.Add(new JsonObject { ["id"] = item.Id, ["d"] = true });
        }
        Directory.CreateDirectory(args[0]);
        var store = new FileKeyValueStore(args[0]);
        store.SetString(Serializer.StoreKey, new JsonObject { ["ppc"] = new JsonObject { ["a"] = done } }.ToJsonString());
        store.Flush();
        Console.WriteLine($"seeded current={largest.File} id={largest.Id} pieces={artworks.PiecesCount(largest.File)}");
        return 0;
    }
}
