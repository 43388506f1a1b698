using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.Core;

/// <summary>
/// Loads the save document once at start-up, hands every section to its owner, then writes the
/// whole document back to the key-value store in every frame.
/// </summary>
public sealed class Serializer : Component
{
    public const string StoreKey = "Controllers";

    public static bool IsDeserialized;

    public static event Action? OnDeserialize;

    private List<ISerializable> items = new();
    private RoutineHandle? saveLoop;
    private JsonObject savedInfo = new();

    // The text handed to the store last, as bytes: a frame whose document is unchanged costs a
    // comparison instead of a new string.
    [NotCopied] private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? writer;
    private byte[] lastWritten = [];
    private bool setAsideTold;

    /// <summary>The document in memory (tests and tools read it).</summary>
    public JsonObject SavedInfo => savedInfo;

    private static IKeyValueStore Store => World.RequireCurrent().Platform.Store;

    public void Init(Controller[] controllersArray)
    {
        items = new List<ISerializable>();
        IsDeserialized = false;
        for (var i = controllersArray.Length - 1; i >= 0; i--)
        {
            if (controllersArray[i] is ISerializable owner)
            {
                items.Add(owner);
            }
        }
        Deserialize();
        if (saveLoop != null)
        {
            StopRoutine(saveLoop);
        }
        lastWritten = [];
        saveLoop = StartRoutine(SaveLoop());
        if (Store.SetAsideAtStart is { } aside && !setAsideTold)
        {
            setAsideTold = true;
            StartRoutine(TellSetAside(aside));
        }
    }

    /// <summary>
    /// A player who starts from a menu never sees the log: a start without their saved progress
    /// is said in the game, once the scene is up.
    /// </summary>
    private static IEnumerator TellSetAside(string aside)
    {
        yield return null;
        var text = "store_unreadable".Locale().Replace("{0}", aside, StringComparison.Ordinal);
        HintsController.Instance?.textHint?.Init(text);
    }

    private void Deserialize()
    {
        var text = Store.GetString(StoreKey, "");
        savedInfo = string.IsNullOrEmpty(text) ? new JsonObject() : ParseDocument(text);
        foreach (var owner in items)
        {
            var section = savedInfo[owner.Name()];
            if (section != null && section is not JsonObject)
            {
                // The owner starts from its defaults and its next write replaces what was there.
                PlatformLog.Warning($"Save section \"{owner.Name()}\": it holds {Describe(section)} where an object belongs; it loads as if absent and is written afresh.");
            }
            owner.Deserialize(section as JsonObject);
        }
        StaticEvent.Raise(OnDeserialize);
        IsDeserialized = true;
    }

    private static string Describe(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a boolean",
    };

    /// <summary>
    /// A stored text that is not a JSON object is kept aside under a new key, never dropped, and
    /// the game starts from an empty document.
    /// </summary>
    private static JsonObject ParseDocument(string text)
    {
        string problem;
        try
        {
            var repairs = new List<string>();
            if (SaveDocumentParser.Parse(text, repairs) is JsonObject parsed)
            {
                if (repairs.Count > 0)
                {
                    PlatformLog.Warning(SaveDocumentParser.Describe(repairs));
                }
                return parsed;
            }
            problem = "its top level is not a JSON object";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var asideKey = $"{StoreKey}.unreadable-{stamp}";
        Store.SetString(asideKey, text);
        PlatformLog.Error($"The save document could not be read ({problem}); it was kept under '{asideKey}' and the game starts afresh.");
        return new JsonObject();
    }

    private void Serialize()
    {
        foreach (var owner in items)
        {
            var name = owner.Name();
            var current = savedInfo[name];
            var section = current != null ? owner.Serialize(current as JsonObject) : owner.Serialize(new JsonObject());
            if (!ReferenceEquals(section, current))
            {
                // A node belongs to one parent: detach before storing it under the name.
                section.Parent?.AsObject().Remove(name);
                savedInfo[name] = section;
            }
        }
        WriteToStore();
    }

    private void WriteToStore()
    {
        buffer.ResetWrittenCount();
        if (writer == null)
        {
            // A file for our own eyes, not a web page: no need to escape quotes and letters.
            writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        else
        {
            writer.Reset(buffer);
        }
        savedInfo.WriteTo(writer);
        writer.Flush();
        var written = buffer.WrittenSpan;
        if (written.SequenceEqual(lastWritten))
        {
            return;
        }
        lastWritten = written.ToArray();
        Store.SetString(StoreKey, Encoding.UTF8.GetString(written));
    }

    private IEnumerator SaveLoop()
    {
        while (SceneObject.ActiveSelf)
        {
            Serialize();
            yield return null;
        }
        yield return null;
    }

    /// <summary>Forgets the static state of a previous world (tests start many).</summary>
    internal static void ResetStatics()
    {
        IsDeserialized = false;
        OnDeserialize = null;
    }
}
