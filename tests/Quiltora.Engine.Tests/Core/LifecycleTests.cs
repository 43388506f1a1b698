
namespace Quiltora.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private static readonly List<string> journal = new();
    private readonly World world = new();

    public LifecycleTests()
    {
        journal.Clear();
        world.MakeCurrent();
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
    }

    public void Dispose() => World.ClearCurrent();

    private sealed class Probe : Component
    {
        public string Tag = "";

        protected override void Awake() => journal.Add($"{Tag} awake");
        protected override void OnEnable() => journal.Add($"{Tag} enable");
        protected override void Start() => journal.Add($"{Tag} start");
        protected override void Update() => journal.Add($"{Tag} update");
        protected override void LateUpdate() => journal.Add($"{Tag} late");
        protected override void OnDisable() => journal.Add($"{Tag} disable");
        protected override void OnDestroy() => journal.Add($"{Tag} destroy");
    }

    private static Probe Add(SceneObject obj, string tag)
    {
        var probe = new Probe { Tag = tag };
        obj.AddComponent(probe);
        return probe;
    }

    [Fact]
    public void A_component_goes_through_its_calls_in_the_documented_order()
    {
        var obj = world.CreateObject("o");
        Add(obj, "p");
        world.Step(0.1f);
        world.Step(0.1f);
        SceneObject.Destroy(obj);
        Assert.Equal(["p awake", "p enable", "p start", "p update", "p late", "p update", "p late"], journal);
        // Destruction waits for the end of the next step; the object still updates in it.
        world.Step(0.1f);
        Assert.Equal(["p update", "p late", "p disable", "p destroy"], journal.Skip(7));
        Assert.True(obj.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_when_it_first_becomes_active()
    {
        var parent = world.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.SetActive(false);
        Add(child, "c");
        world.Step(0.1f);
        Assert.Empty(journal);

        child.SetActive(true);
        Assert.Equal(["c awake", "c enable"], journal);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("c disable", journal[^1]);
        parent.SetActive(true);
        Assert.Equal("c enable", journal[^1]);
        Assert.Equal(1, journal.Count(j => j == "c awake"));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls()
    {
        var probe = Add(world.CreateObject("o"), "p");
        probe.Enabled = false;
        world.Step(0.1f);
        Assert.Equal(["p awake", "p enable", "p disable"], journal);
        probe.Enabled = true;
        world.Step(0.1f);
        Assert.Equal(["p enable", "p start", "p update", "p late"], journal.Skip(3));
    }

    [Fact]
    public void Sibling_order_and_reparenting_keep_positions_when_asked()
    {
        var a = world.CreateObject("a");
        a.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        a.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var b = world.CreateObject("b");
        var child = a.CreateChild("child");
        child.LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Position);

        child.SetParent(b, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Position);
        b.SetSiblingIndex(0);
        Assert.Equal(["b", "a"], world.Roots.Select(r => r.Name));
        Assert.Equal(1, a.SiblingIndex);
    }
}
