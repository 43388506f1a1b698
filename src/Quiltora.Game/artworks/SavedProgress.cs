using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Artworks;

/// <summary>Edits the stored save document while no game holds it: what a removed artwork leaves.</summary>
public static class SavedProgress
{
    /// <summary>Drops the progress entries of one artwork; true when there were any.</summary>
    public static bool Forget(IKeyValueStore store, int id)
    {
        var text = store.GetString(Serializer.StoreKey, "");
        if (text.Length == 0)
        {
            return false;
        }
        JsonObject document;
        try
        {
            document = JsonNode.Parse(text)?.AsObject() ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The game moves an unreadable document aside itself; never rewrite it here.
            PlatformLog.Warning($"The saved progress cannot be read, so nothing was taken out of it: {e.Message}");
            return false;
        }
        if (document[PlayersPuzzleController._name] is not JsonObject section || section["a"] is not JsonArray entries)
        {
            return false;
        }
        var gone = entries.Where(e => e is JsonObject entry && entry["id"] is JsonValue value && value.TryGetValue<int>(out var entryId) && entryId == id).ToList();
        foreach (var entry in gone)
        {
            entries.Remove(entry);
        }
        if (gone.Count > 0)
        {
            store.SetString(Serializer.StoreKey, document.ToJsonString());
        }
        return gone.Count > 0;
    }
}
