/*
 * Exercises controller start-up and the saving of the JSON document under Serializer.StoreKey.
 * Each test builds fake controllers, passes them to TestWorld.BuildControllers and then reads the
 * store, the static Serializer and Controllers, or the shared journal. The store and the fakes
 * append to one journal list, so its sequence shows how loads, writes and inits interleave. A
 * saved text has to be put in the store before BuildControllers, because loading happens during
 * that call.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Core;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Shared by the store and by the owners that are given it; one list is what makes the order
    /// between a write and an init comparable.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly TestWorld world;

    public StartupTests()
    {
        world = new TestWorld(new JournalStore(journal));
    }

    public void Dispose() => world.Dispose();

    private sealed class JournalStore(List<string> journal) : IKeyValueStore
    {
        private readonly MemoryKeyValueStore inner = new();

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // Only writes are journalled. Reads, key checks and deletions pass straight to the
            // inner store, so they cannot disturb an expected sequence.
            journal.Add("write");
            inner.SetString(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Tick() { }

        public void Flush() { }
    }

    /// <summary>
    /// Records what the serializer hands over. Deserialize stores the object without copying "v"
    /// into Value, so a number found in the document later comes from the test's own assignment.
    /// </summary>
    private class Owner : Controller, ISerializable
    {
        public List<string>? Journal;
        public string Section = "";
        public JsonObject? Received;
        /// <summary>
        /// Separates a Deserialize call that passed null from no call at all; Received is null in
        /// both cases.
        /// </summary>
        public bool ReceivedCalled;
        public int Value;

        public string Name() => Section;

        public void Deserialize(JsonObject? obj)
        {
            Journal?.Add("load " + Section);
            ReceivedCalled = true;
            Received = obj;
        }

        public JsonObject Serialize(JsonObject? obj)
        {
            // Reuses the object passed in, so members other than "v" stay; a null argument starts
            // an empty object.
            obj ??= new JsonObject();
            obj["v"] = Value;
            return obj;
        }

        public override void Init() => Journal?.Add("init " + Section);
    }

    /// <summary>
    /// Not ISerializable, so it takes part in Init but leaves no "load" entry.
    /// </summary>
    private sealed class PlainController : Controller
    {
        public List<string>? Journal;

        public override void Init() => Journal?.Add("init plain");
    }

    /// <summary>
    /// Inherits all of Owner's behaviour under a different runtime type, which lets one array hold
    /// two owners that an exact-type lookup can tell apart.
    /// </summary>
    private sealed class OtherOwner : Owner;

    private Owner Make(string section) => new() { Journal = journal, Section = section };

    [Fact]
    public void Startup_loads_owners_in_reverse_then_writes_once_then_inits_in_reverse()
    {
        var plain = new PlainController { Journal = journal };
        world.BuildControllers(Make("a"), plain, new OtherOwner { Journal = journal, Section = "c" });

        // The array is a, plain, c. Loads run c then a, skipping plain; one write follows; the
        // inits then run c, plain, a.
        Assert.Equal(["load c", "load a", "write", "init c", "init plain", "init a"], journal);
        Assert.True(Serializer.IsDeserialized);
    }

    [Fact]
    public void Empty_store_gives_every_owner_nothing_then_one_member_each_after_the_first_write()
    {
        var a = Make("a");
        var c = new OtherOwner { Section = "c" };
        world.BuildControllers(a, c);

        Assert.True(a.ReceivedCalled);
        Assert.Null(a.Received);
        var doc = JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!.AsObject();
        // The members appear in the order the owners were serialized, last controller first.
        Assert.Equal(["c", "a"], doc.Select(p => p.Key));
    }

    [Theory]
    [InlineData("{\"a\":\"text\"}")]
    [InlineData("{\"a\":5}")]
    [InlineData("{\"a\":[1]}")]
    [InlineData("{\"a\":null}")]
    public void A_section_that_is_not_an_object_reaches_its_owner_as_nothing(string stored)
    {
        world.Store.SetString(Serializer.StoreKey, stored);
        var a = Make("a");
        world.BuildControllers(a);

        Assert.True(a.ReceivedCalled);
        Assert.Null(a.Received);
    }

    [Fact]
    public void Unclaimed_sections_survive_every_write_unchanged()
    {
        // No controller has the section "zzz", while "a" is claimed and starts with v = 1.
        world.Store.SetString(Serializer.StoreKey, "{\"zzz\":{\"keep\":[1,{\"x\":true}]},\"a\":{\"v\":1}}");
        var a = Make("a");
        world.BuildControllers(a);
        a.Value = 7;
        world.Step(3);

        var doc = JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!.AsObject();
        Assert.Equal("{\"keep\":[1,{\"x\":true}]}", doc["zzz"]!.ToJsonString());
        Assert.Equal(7, doc["a"]!["v"]!.GetValue<int>());
    }

    [Fact]
    public void OnDeserialize_runs_once_after_the_last_load_before_IsDeserialized_turns_true()
    {
        var seen = new List<bool>();
        // Sampling the flag inside the handler checks two things at once: a single entry means one
        // call, and its value false means the flag had not turned yet.
        Serializer.OnDeserialize += () => seen.Add(Serializer.IsDeserialized);
        world.BuildControllers(Make("a"), Make("b"));

        Assert.Equal([false], seen);
        Assert.True(Serializer.IsDeserialized);
    }

    [Fact]
    public void The_document_is_written_in_every_frame_while_the_serializer_object_is_active()
    {
        var a = Make("a");
        var registry = world.BuildControllers(a);
        for (var frame = 1; frame <= 3; frame++)
        {
            a.Value = frame;
            world.Step();
            Assert.Equal(frame, JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!["a"]!["v"]!.GetValue<int>());
        }

        // From here on no write takes place, so the 99 set next stays in memory and the store
        // keeps the 3 from the last active frame.
        registry.SceneObject.SetActive(false);
        a.Value = 99;
        world.Step(2);
        Assert.Equal(3, JsonNode.Parse(world.Store.GetString(Serializer.StoreKey))!["a"]!["v"]!.GetValue<int>());
    }

    [Fact]
    public void A_stored_text_that_is_not_json_is_kept_aside_and_the_game_starts_afresh()
    {
        // Held as a MemoryKeyValueStore because the test needs its Keys to find the set-aside
        // copy, whose full name it does not know.
        var store = new MemoryKeyValueStore();
        using var fresh = new TestWorld(store);
        store.SetString(Serializer.StoreKey, "{not json");
        var a = new Owner { Section = "a" };
        fresh.BuildControllers(a);

        Assert.Null(a.Received);
        Assert.Contains(fresh.Log, l => l.Contains("could not be read", StringComparison.Ordinal));
        var aside = Assert.Single(store.Keys, k => k.StartsWith("Controllers.unreadable-", StringComparison.Ordinal));
        Assert.Equal("{not json", store.GetString(aside));
    }

    [Fact]
    public void Lookups_match_exact_types_only_and_build_the_map_once()
    {
        var a = Make("a");
        var other = new OtherOwner { Section = "c" };
        world.BuildControllers(a, other);

        Assert.Same(a, Controllers.Get<Owner>());
        Assert.Same(other, Controllers.Get<OtherOwner>());
        Assert.Null(Controllers.Get<Controller>());
        Assert.Null(Controllers.Get<PlainController>());
        // A lookup that finds nothing returns null quietly, without naming the type in the log.
        Assert.DoesNotContain(world.Log, l => l.Contains("PlainController", StringComparison.Ordinal));

        // The map was built by the first lookup; a later change to the array is not seen.
        Controllers.Instance!.ControllersArray = [];
        Assert.Same(a, Controllers.Get<Owner>());
    }
}
