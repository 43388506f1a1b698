
/*
 * Checks how Template.Instantiate copies a tree of scene objects: which references are redirected
 * into the copy, which stay shared, when Awake runs and which world the copy joins. The
 * constructor makes a fresh world current before a test and Dispose clears it afterwards, so no
 * test sees another's current world. The nested types supply fields of the different kinds that
 * the copy has to treat differently.
 */
namespace Quiltora.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly World world = new();

    public TemplateTests() => world.MakeCurrent();

    public void Dispose() => World.ClearCurrent();

    public sealed class SharedAsset
    {
        public string Name = "shared";
    }

    /// <summary>
    /// The copy must get its own Settings and its own Steps list, where the unmarked SharedAsset
    /// stays one instance for both.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Speed = 3;
        public List<int> Steps = [1, 2];
    }

    public sealed class Piece : Component
    {
        public Piece? Partner;
        public SceneObject? Target;
        public List<Piece> Group = new();
        public Piece[] Array = [];
        public SharedAsset? Asset;
        public Settings Tuning = new();
        public int Awakened;
        public Action? Callback;

        protected override void Awake() => Awakened++;
    }

    [Fact]
    public void A_copy_remaps_references_into_its_own_tree_and_shares_the_rest()
    {
        var outside = new SceneObject("outside");
        var asset = new SharedAsset();
        var template = new SceneObject("Picture");
        var a = template.CreateChild("001_a").AddComponent<Piece>();
        var b = template.CreateChild("002_b").AddComponent<Piece>();
        a.Partner = b;
        a.Target = b.SceneObject;
        a.Group.AddRange([a, b]);
        a.Array = [b];
        a.Asset = asset;
        b.Target = outside;
        a.Callback = () => { };
        // The template's component has not awoken, so the count of 1 checked on the copy comes
        // from its own Awake and not from a copied field.
        Assert.Equal(0, a.Awakened);

        var copy = Template.Instantiate(template);
        var ca = copy.Find("001_a")!.GetComponent<Piece>()!;
        var cb = copy.Find("002_b")!.GetComponent<Piece>()!;

        Assert.Same(cb, ca.Partner);
        Assert.Same(cb.SceneObject, ca.Target);
        Assert.Equal([ca, cb], ca.Group);
        Assert.NotSame(a.Group, ca.Group);
        Assert.Same(cb, ca.Array[0]);
        Assert.Same(asset, ca.Asset);
        Assert.Same(outside, cb.Target);
        Assert.NotSame(a.Tuning, ca.Tuning);
        Assert.NotSame(a.Tuning.Steps, ca.Tuning.Steps);
        Assert.Equal(3, ca.Tuning.Speed);
        Assert.Null(ca.Callback);
        Assert.Equal(1, ca.Awakened);
        Assert.Contains(copy, world.Roots);
        Assert.Same(a, template.Find("001_a")!.GetComponent<Piece>());
    }

    [Fact]
    public void An_inactive_child_stays_inactive_in_the_copy()
    {
        var template = new SceneObject("t");
        var hidden = template.CreateChild("hidden");
        // Hidden before the component is added, so Awake has no active moment in which to run, on
        // the template or on the copy.
        hidden.SetActive(false);
        var piece = hidden.AddComponent<Piece>();

        var copy = Template.Instantiate(piece, world.CreateObject("parent"));
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Equal(0, copy.Awakened);
        Assert.Equal("parent", copy.SceneObject.Parent!.Name);
    }

    [Fact]
    public void A_copy_without_a_parent_joins_its_template_s_world_even_when_another_is_current()
    {
        var template = world.CreateObject("Template");
        template.SetActive(false);
        // The second world becomes current only after the template joined the first, so a copy
        // placed by the current world would turn up in other.Roots.
        var other = new World();
        other.MakeCurrent();

        var copy = Template.Instantiate(template);

        Assert.Contains(copy, world.Roots);
        Assert.Empty(other.Roots);
        Assert.Same(world, copy.World);
    }
}
