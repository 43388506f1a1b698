/*
 * Compares a frame in which no save section changed with one in which a single section did. Setup
 * builds a world with eight section owners over a realistic amount of data and steps it once, so
 * the first writing of the sections stays out of the figures. Afterwards the Dirty flag of the
 * progress owner is the only thing that sets the two benchmarks apart.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Core;

namespace Quiltora.Bench;

/// <summary>One frame's save pass over a save document the size a seasoned player has.</summary>
[MemoryDiagnoser]
public class SaveLoopBench
{
    private World world = null!;
    private SectionOwner progress = null!;

    /// <summary>An owner that rewrites its section only when told it changed, like the real ones.</summary>
    private sealed class SectionOwner : Controller, ISerializable
    {
        public string Section = "";
        public JsonObject Content = new();
        public bool Dirty = true;

        public string Name() => Section;

        /// <summary>
        /// Leaves Content as Setup gave it, whatever the store holds.
        /// </summary>
        public void Deserialize(JsonObject? obj) { }

        public JsonObject Serialize(JsonObject? obj)
        {
            // Handing back the same object is the cheap path for an unchanged section. Without an
            // earlier object the section is written even when it is not dirty.
            if (!Dirty && obj != null)
            {
                return obj;
            }
            Dirty = false;
            // A JsonNode can have only one parent, so a copy is handed out and Content stays free
            // to be cloned again. The cost of that copy is part of the changed frame.
            return (JsonObject)Content.DeepClone();
        }
    }

    public static JsonObject RealisticProgress()
    {
        var entries = new JsonArray();
        for (var id = 0; id < 12; id++)
        {
            // Ids 0 to 6 are marked true and carry no list; 7 to 11 are false and hold four names
            // each.
            var entry = new JsonObject { ["id"] = id, ["d"] = id < 7 };
            if (id >= 7)
            {
                entry["p"] = new JsonArray("001_sky", "001_sea", "002_hill", "003_tree");
            }
            entries.Add(entry);
        }
        return new JsonObject { ["a"] = entries };
    }

    [GlobalSetup]
    public void Setup()
    {
        GameScene.ResetStatics();
        world = new World();
        world.Platform.Store = new MemoryKeyValueStore();
        world.MakeCurrent();
        progress = new SectionOwner { Section = "ppc", Content = RealisticProgress() };
        var owners = new List<Controller>
        {
            progress,
            new SectionOwner { Section = "pzlc", Content = new JsonObject { ["t"] = "-8584960321468397824", ["i"] = 3 } },
            new SectionOwner { Section = "soundc", Content = JsonNode.Parse("""{"r":[1200,900,640],"l":0,"i":[{"id":0,"c":7},{"id":1,"c":3}]}""")!.AsObject() },
            new SectionOwner { Section = "scrc", Content = JsonNode.Parse("""{"s":[{"id":0,"d":true},{"id":1,"d":true},{"id":2,"d":false}]}""")!.AsObject() },
            new SectionOwner { Section = "thm", Content = new JsonObject { ["c"] = 1 } },
            new SectionOwner { Section = "sc", Content = new JsonObject { ["s"] = true, ["m"] = true, ["v"] = false } },
            new SectionOwner { Section = "lclc", Content = new JsonObject { ["l"] = "Russian" } },
            new SectionOwner { Section = "gac", Content = new JsonObject { ["o"] = 14, ["r"] = false, ["c"] = 2 } },
        };
        GameScene.BuildControllers(world, owners);
        world.Step(1 / 60f);
    }

    /// <summary>A frame in which nothing changed: the common case.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => world.Step(1 / 60f);

    /// <summary>A frame in which the progress section was rewritten (a picture was finished).</summary>
    [Benchmark]
    public void FrameWithAChange()
    {
        // Serialize clears the flag, so it has to be set again on each call; otherwise later calls
        // would measure a steady frame.
        progress.Dirty = true;
        world.Step(1 / 60f);
    }
}
