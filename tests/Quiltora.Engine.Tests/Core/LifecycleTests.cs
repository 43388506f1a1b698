
/*
 * Pins down when a component's lifecycle methods are called and which state it is in at that
 * moment. Probe writes its calls to a static journal shared by the class, while Tracker keeps a
 * list of its own together with its State at each call. Tests add these components to objects of a
 * new world, switch, hide or destroy them, and call world.Step where frame calls are wanted.
 * Adding, enabling and hiding take effect at once, whereas Start and the updates wait for a step.
 * One further test covers parenting and sibling order.
 */
namespace Quiltora.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private static readonly List<string> journal = new();
    private readonly World world = new();

    public LifecycleTests()
    {
        // The journal is static and outlives a test, so it has to be emptied before each one.
        // xUnit runs the tests of one class one after another by default, which keeps their lines
        // apart.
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
        // The tag must be set before the component is added, since AddComponent calls Awake and
        // OnEnable right away and both write the tag.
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
        // Skips the seven lines checked above. The step adds four: a last update and late update,
        // then disable ahead of destroy.
        Assert.Equal(["p update", "p late", "p disable", "p destroy"], journal.Skip(7));
        Assert.True(obj.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_when_it_first_becomes_active()
    {
        var parent = world.CreateObject("parent");
        var child = parent.CreateChild("child");
        // Hidden before the probe is added; on an active object the probe would wake inside Add.
        child.SetActive(false);
        Add(child, "c");
        world.Step(0.1f);
        Assert.Empty(journal);

        // Waking happens inside SetActive itself; no step is needed before the calls are in the
        // journal.
        child.SetActive(true);
        Assert.Equal(["c awake", "c enable"], journal);
        // Hiding the parent disables the child's component but leaves the child's own flag on, so
        // showing the parent is enough to enable it again.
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
        // Disabled after waking but before any step, so Start has not run yet. It is put off, not
        // dropped: the first step after enabling runs it ahead of the first update.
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
        // The parent's scale is applied before its position: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Position);

        // The new parent sits at the origin without scaling, so the child's local position has to
        // change from (1, 1, 0) to (12, 2, 0) for it to stay in place.
        child.SetParent(b, keepWorldPosition: true);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Position);
        b.SetSiblingIndex(0);
        Assert.Equal(["b", "a"], world.Roots.Select(r => r.Name));
        Assert.Equal(1, a.SiblingIndex);
    }

    /// <summary>
    /// The two text fields choose what the tracker does to itself from within a call; an empty text
    /// means it just records. They must be set before the component is added.
    /// </summary>
    private sealed class Tracker : Component
    {
        public readonly List<string> Seen = new();
        public string OnAwake = "";
        public string OnEnabled = "";

        protected override void Awake()
        {
            Seen.Add($"awake in {State}");
            if (OnAwake == "disable")
            {
                // Switching itself off here keeps OnEnable from following: the component rests in
                // state Awake until it is enabled, and no disable call is recorded.
                Enabled = false;
            }
        }

        protected override void OnEnable()
        {
            Seen.Add($"enable in {State}");
            if (OnEnabled == "hide object")
            {
                SceneObject.SetActive(false);
            }
        }

        protected override void OnDisable() => Seen.Add($"disable in {State}");

        protected override void OnDestroy() => Seen.Add($"destroy in {State}");
    }

    // Each step is an operation and the state it leaves; the calls seen on the way, with the
    // state at the moment of each call, are checked at the end.
    [Theory]
    [InlineData("", "add:Enabled", "awake in Awake,enable in Enabled")]
    [InlineData("", "hide:Created add:Created show:Enabled hide:Disabled show:Enabled", "awake in Awake,enable in Enabled,disable in Disabled,enable in Enabled")]
    [InlineData("", "add:Enabled off:Disabled off:Disabled on:Enabled destroy:Destroyed", "awake in Awake,enable in Enabled,disable in Disabled,enable in Enabled,disable in Disabled,destroy in Destroyed")]
    [InlineData("", "hide:Created add:Created destroy:Destroyed show:Destroyed", "")]
    [InlineData("", "hide:Created add:Created off:Created show:Awake on:Enabled", "awake in Awake,enable in Enabled")]
    [InlineData("", "add:Enabled hide:Disabled destroy:Destroyed", "awake in Awake,enable in Enabled,disable in Disabled,destroy in Destroyed")]
    [InlineData("disable", "add:Awake on:Enabled", "awake in Awake,enable in Enabled")]
    [InlineData("", "add:Enabled off:Disabled hide:Disabled on:Disabled show:Enabled", "awake in Awake,enable in Enabled,disable in Disabled,enable in Enabled")]
    [InlineData("", "add:Enabled copy:Enabled", "awake in Awake,enable in Enabled")]
    public void A_component_moves_through_one_state_at_a_time(string awakeDoes, string steps, string calls)
    {
        var obj = world.CreateObject("o");
        var tracker = new Tracker { OnAwake = awakeDoes };
        // Traced for "hide add off show on": hidden and switched off the tracker stays Created,
        // showing wakes it but leaves it in Awake as it is still off, and switching it on brings
        // Enabled.
        foreach (var step in steps.Split(' '))
        {
            var (op, expected) = (step.Split(':')[0], Enum.Parse<ComponentState>(step.Split(':')[1]));
            switch (op)
            {
                case "add":
                    obj.AddComponent(tracker);
                    break;
                case "hide":
                    obj.SetActive(false);
                    break;
                case "show":
                    obj.SetActive(true);
                    break;
                case "off":
                    tracker.Enabled = false;
                    break;
                case "on":
                    tracker.Enabled = true;
                    break;
                case "destroy":
                    SceneObject.Destroy(tracker);
                    // Carries out the destruction now instead of at the end of a step. A tracker
                    // that was never woken goes from Created to Destroyed with no call, and
                    // showing its object later does not revive it.
                    world.FlushDestroyed();
                    break;
                case "copy":
                    var template = new SceneObject("t");
                    // This template is active, so its own tracker has already recorded an awake
                    // and an enable.
                    template.AddComponent(new Tracker());
                    var copy = Template.Instantiate(template.GetComponent<Tracker>()!, obj);
                    // Two entries prove that the copy has its own list: with the template's
                    // entries carried over there would be four.
                    Assert.Equal(["awake in Awake", "enable in Enabled"], copy.Seen);
                    Assert.Equal(ComponentState.Enabled, copy.State);
                    break;
            }
            Assert.Equal(expected, tracker.State);
        }
        Assert.Equal(calls, string.Join(",", tracker.Seen));
    }

    [Fact]
    public void A_component_that_hides_its_object_while_enabling_ends_disabled()
    {
        var obj = world.CreateObject("o");
        // The object is hidden in the middle of enabling, so the disable call must come after the
        // enable call, and the later step must not enable it again.
        var tracker = new Tracker { OnEnabled = "hide object" };
        obj.AddComponent(tracker);
        world.Step(0.1f);

        Assert.Equal(ComponentState.Disabled, tracker.State);
        Assert.Equal(["awake in Awake", "enable in Enabled", "disable in Disabled"], tracker.Seen);
        Assert.False(tracker.IsActiveAndEnabled);
    }
}
