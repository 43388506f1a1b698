/*
 * Tests that instantiating a template gives a component with equal data but objects of its own.
 * The static table `cases` pairs a builder with a describer for each kind of component, and the
 * first theory runs every entry by its key. Another test runs a copied state machine beside its
 * template, and the last theory uses reflection to cover the concrete component types of the
 * engine assembly. The constructor makes a new world current before any object is created, and
 * Dispose clears it again.
 */
using Quiltora.Tests.Shared;
using System.Numerics;

namespace Quiltora.Engine.Tests.Core;

/// <summary>
/// A copy of a template holds what its template held, component by component. Each case sets
/// data on a template and describes the component as a text; the copy must read the same, and
/// the template must read differently from a fresh component (or the case proves nothing).
/// </summary>
public sealed class ComponentCopyTests : IDisposable
{
    private readonly World world = new();

    public ComponentCopyTests()
    {
        // The tests create objects with `new SceneObject(...)`, which is given no world, so one
        // has to be current before a test body runs.
        world.MakeCurrent();
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        AudioSystem.Device = new SilentAudioDevice();
    }

    public void Dispose() => World.ClearCurrent();

    /// <summary>
    /// Build sets up a component on the object it is given and returns it. Describe has to give the
    /// same text for a component on another object, so references inside the object are written as
    /// a relation (does the target sit on my own object?) and assets by name.
    /// </summary>
    private sealed record Case(Func<SceneObject, Component> Build, Func<Component, string> Describe);

    /// <summary>
    /// The sprite and the clip below stand for assets: the cases compare them by name, so a copy
    /// may refer to the very same instance.
    /// </summary>
    private static readonly Sprite sprite = Sprite.Create(new Texture(4, 4, name: "copy"), name: "copy");
    private static readonly AudioClip clip = new("chime", new float[4410], 44100);

    private static readonly Dictionary<string, Case> cases = new()
    {
        ["clip player"] = new(
            o =>
            {
                var p = o.AddComponent<ClipPlayer>();
                p.AddClip(AnimationClip.ScaleFade("Open", 0.2f, 0.8f, 1, 0, 1, "Opened")).AddClip(new AnimationClip("Idle", 1) { Loop = true });
                p.PlayOnStart = "Idle";
                p.UseUnscaledTime = true;
                return p;
            },
            c =>
            {
                var p = (ClipPlayer)c;
                // GetClip is asked as well as the list, so finding a clip by name must also work
                // on the copy. On a fresh player it may give null, which the text shows as
                // nothing.
                return $"{string.Join(",", p.Clips.Select(x => $"{x.Name}/{x.Length}/{x.Loop}/{x.EndMethod}/{x.Tracks.Count}"))} {p.PlayOnStart} {p.UseUnscaledTime} {p.GetClip("Open")?.Name}";
            }),
        ["state machine"] = new(
            o =>
            {
                var m = o.AddComponent<StateMachine>();
                m.AddState("Rest", "Lift").AddBehaviour(new CountingBehaviour());
                m.AddState("Move", "Press");
                m.AddTransition("Rest", "Move").WhenTrigger("go").WhenBool("held", true);
                m.AddTransition("Move", "Rest").WhenClipEnds();
                m.AddAnyStateTransition("Rest").WhenBool("reset", true);
                // The test of the running copy depends on this value: Rest goes to Move when the
                // trigger comes and `held` is true, so the copy moves just when the parameter came
                // along with it.
                m.SetBool("held", true);
                return m;
            },
            c => DescribeMachine((StateMachine)c)),
        ["button"] = new(
            o =>
            {
                var b = o.AddComponent<Button>();
                b.Interactable = false;
                b.NormalColor = new Color(0.1f, 0.2f, 0.3f);
                b.PressedColor = new Color(0.4f, 0.5f, 0.6f);
                // The target sits on the same object as the button, which lets the description
                // tell a reference moved to the copy from one still pointing at the template.
                b.TargetGraphic = o.AddComponent<Image>();
                return b;
            },
            c =>
            {
                var b = (Button)c;
                // On a copy whose target was still the template's image the last value would read
                // False instead of True. A fresh button without a target also gives False, because
                // null is not its object.
                return $"{b.Interactable} {b.NormalColor} {b.PressedColor} {b.TargetGraphic?.SceneObject == b.SceneObject}";
            }),
        ["scroll view"] = new(
            o =>
            {
                var s = o.AddComponent<ScrollView>();
                s.Horizontal = false;
                s.Movement = ScrollMovement.Clamped;
                s.Elasticity = 0.3f;
                s.Inertia = false;
                s.ScrollSensitivity = 12;
                // The content is on a child object, so this case also needs the copy to bring the
                // child along and to point at that new child.
                s.Content = o.CreateChild("Content").AddComponent<RectTransform>();
                return s;
            },
            c =>
            {
                var s = (ScrollView)c;
                // Vertical is not set by the builder, so here it shows that a value left at its
                // default comes through as well. With no content the `?.` skips the whole chain
                // and the comparison gives False.
                return $"{s.Horizontal} {s.Vertical} {s.Movement} {s.Elasticity} {s.Inertia} {s.ScrollSensitivity} {s.Content?.SceneObject.Parent == s.SceneObject}";
            }),
        ["canvas scaler"] = new(
            o =>
            {
                var s = o.AddComponent<CanvasScaler>();
                s.ReferenceResolution = new Vector2(720, 1280);
                s.MatchWidthOrHeight = 1;
                return s;
            },
            c => $"{((CanvasScaler)c).ReferenceResolution} {((CanvasScaler)c).MatchWidthOrHeight} {((CanvasScaler)c).Mode}"),
        ["canvas"] = new(o => { var k = o.AddComponent<Canvas>(); k.SortingOrder = 7; return k; }, c => $"{((Canvas)c).SortingOrder}"),
        ["rect transform"] = new(
            o =>
            {
                var r = o.AddComponent<RectTransform>();
                r.AnchorMin = new Vector2(0, 0.25f);
                r.AnchorMax = new Vector2(1, 0.75f);
                r.Pivot = new Vector2(0, 1);
                r.SizeDelta = new Vector2(30, 40);
                r.AnchoredPosition = new Vector2(5, 6);
                return r;
            },
            c =>
            {
                var r = (RectTransform)c;
                return $"{r.AnchorMin} {r.AnchorMax} {r.Pivot} {r.SizeDelta} {r.AnchoredPosition}";
            }),
        ["image"] = new(
            o =>
            {
                var i = o.AddComponent<Image>();
                i.Sprite = sprite;
                i.Type = ImageType.Filled;
                i.FillAmount = 0.5f;
                i.PreserveAspect = true;
                i.Color = new Color(1, 0, 0, 0.5f);
                i.RaycastTarget = false;
                return i;
            },
            c =>
            {
                var i = (Image)c;
                return $"{i.Sprite?.Name} {i.Type} {i.FillAmount} {i.PreserveAspect} {i.Color} {i.RaycastTarget}";
            }),
        ["raw image"] = new(
            o =>
            {
                var i = o.AddComponent<RawImage>();
                // Takes the texture straight from the shared sprite; it was named "copy" when
                // made, and that name is what the description shows.
                i.Texture = sprite.Texture;
                i.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
                return i;
            },
            c => $"{((RawImage)c).Texture?.Name} {((RawImage)c).UvRect}"),
        ["opacity group"] = new(
            o =>
            {
                var g = o.AddComponent<OpacityGroup>();
                g.Alpha = 0.25f;
                g.Interactable = false;
                g.BlocksRaycasts = false;
                return g;
            },
            c => $"{((OpacityGroup)c).Alpha} {((OpacityGroup)c).Interactable} {((OpacityGroup)c).BlocksRaycasts}"),
        ["grid layout"] = new(
            o =>
            {
                var g = o.AddComponent<GridLayout>();
                g.CellSize = new Vector2(30, 20);
                g.Spacing = new Vector2(4, 5);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = 3;
                g.FitHeight = true;
                g.PaddingTop = 9;
                return g;
            },
            c =>
            {
                var g = (GridLayout)c;
                return $"{g.CellSize} {g.Spacing} {g.Constraint} {g.ConstraintCount} {g.FitHeight} {g.PaddingTop}";
            }),
        ["text label"] = new(
            o =>
            {
                var t = o.AddComponent<TextLabel>();
                t.Text = "Level 3";
                t.FontSize = 52;
                t.HorizontalAlignment = HorizontalAlignment.Center;
                t.AutoShrink = true;
                t.LineSpacing = 1.2f;
                return t;
            },
            c =>
            {
                var t = (TextLabel)c;
                return $"{t.Text} {t.FontSize} {t.HorizontalAlignment} {t.AutoShrink} {t.LineSpacing}";
            }),
        ["sprite renderer"] = new(
            o =>
            {
                var s = o.AddComponent<SpriteRenderer>();
                s.Sprite = sprite;
                s.Color = new Color(0, 1, 0);
                s.FlipX = true;
                s.SortingOrder = 12;
                return s;
            },
            c =>
            {
                var s = (SpriteRenderer)c;
                return $"{s.Sprite?.Name} {s.Color} {s.FlipX} {s.SortingOrder}";
            }),
        ["particle effect"] = new(
            o =>
            {
                var p = o.AddComponent<ParticleEffect>();
                p.Sprite = sprite;
                p.Count = 12;
                p.Lifetime = 0.5f;
                p.Gravity = 1;
                p.PlayOnEnable = true;
                return p;
            },
            c =>
            {
                var p = (ParticleEffect)c;
                return $"{p.Sprite?.Name} {p.Count} {p.Lifetime} {p.Gravity} {p.PlayOnEnable}";
            }),
        ["camera"] = new(
            o =>
            {
                var k = o.AddComponent<Camera>();
                k.OrthographicSize = 9;
                k.BackgroundColor = new Color(0, 0, 0);
                return k;
            },
            c => $"{((Camera)c).OrthographicSize} {((Camera)c).BackgroundColor}"),
        ["audio source"] = new(
            o =>
            {
                var a = o.AddComponent<AudioSource>();
                a.Clip = clip;
                a.Volume = 0.4f;
                a.Loop = true;
                return a;
            },
            c => $"{((AudioSource)c).Clip?.Name} {((AudioSource)c).Volume} {((AudioSource)c).Loop}"),
        ["event system"] = new(
            o =>
            {
                var e = o.AddComponent<EventSystem>();
                e.DragThreshold = 3;
                return e;
            },
            c => $"{((EventSystem)c).DragThreshold}"),
    };

    /// <summary>
    /// The keys are plain strings, so a case is run and reported under its own name, and a new
    /// entry in the table becomes a test without further work.
    /// </summary>
    public static TheoryData<string> Components => new(cases.Keys);

    private static string DescribeMachine(StateMachine m)
    {
        var names = new[] { "Rest", "Move" };
        // A fresh machine has neither state, so both lookups are filtered out and just the `held`
        // part remains. For the template the first state's text begins "Rest/Lift/1[Rest>Move:",
        // giving name, clip, number of behaviours and then the transitions with their conditions.
        var states = names.Select(n => m.GetState(n)).Where(s => s != null).Select(s =>
            $"{s!.Name}/{s.Clip}/{s.Behaviours.Count}[{string.Join(";", s.Transitions.Select(t => $"{t.From?.Name}>{t.To.Name}:{t.AfterClip}:{string.Join("&", t.Conditions)}"))}]");
        return $"{string.Join(" ", states)} held={m.GetBool("held")}";
    }

    /// <summary>
    /// Counts on the instance, so the numbers tell whether the template's behaviour or the copy's
    /// own was entered.
    /// </summary>
    private sealed class CountingBehaviour : StateBehaviour
    {
        public int Entered;

        public override void OnStateEnter(StateMachine machine) => Entered++;
    }

    [Theory]
    [MemberData(nameof(Components))]
    public void A_copy_holds_what_its_template_held(string name)
    {
        var c = cases[name];
        // The first build serves to find out the component's type; FreshOf then makes another of
        // that type with nothing set on it.
        var fresh = c.Describe(FreshOf(c.Build(new SceneObject("fresh"))));
        var template = new SceneObject("Template");
        // Switched off before the component is added, so the template's component does not wake
        // while it is being set up. Adding it first would run its Awake at once.
        template.SetActive(false);
        var original = c.Build(template);
        var expected = c.Describe(original);
        // Whole texts are compared, so one differing value is enough here. Give a property added
        // to a case a value unlike its default, or a copy that loses it will read the same.
        Assert.NotEqual(fresh, expected);

        var copy = Template.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal(expected, c.Describe(copy));
        // Reads the original once more: copying must not move or change anything in the template,
        // such as the child a scroll view refers to.
        Assert.Equal(expected, c.Describe(original));
    }

    [Fact]
    public void A_copied_state_machine_runs_on_states_of_its_own()
    {
        var template = new SceneObject("Hand");
        template.SetActive(false);
        var machine = (StateMachine)cases["state machine"].Build(template);
        var behaviour = (CountingBehaviour)machine.GetState("Rest")!.Behaviours[0];

        var copy = Template.Instantiate(machine);
        // The template is inactive, so its copy has to be switched on before it can run. The
        // template stays off and serves as the control.
        copy.SceneObject.SetActive(true);
        world.Step(0.1f);
        // Set between two steps: by the end of the first the copy is in Rest, and the second finds
        // both conditions met and takes it to Move.
        copy.SetTrigger("go");
        world.Step(0.1f);

        Assert.Equal("Move", copy.CurrentStateName);
        Assert.NotSame(machine.GetState("Rest"), copy.GetState("Rest"));
        var ownBehaviour = Assert.IsType<CountingBehaviour>(copy.GetState("Rest")!.Behaviours[0]);
        Assert.NotSame(behaviour, ownBehaviour);
        // The copy entered Rest once and counted that on its own behaviour. A behaviour shared
        // with the template would have shown 1 on both sides.
        Assert.Equal((0, 1), (behaviour.Entered, ownBehaviour.Entered));
        copy.AddTransition("Move", "Move");
        // The template's Move keeps the single transition back to Rest, although the copy's Move
        // has just been given a second one.
        Assert.Single(machine.GetState("Move")!.Transitions);
        Assert.Null(machine.CurrentStateName);
    }

    /// <summary>
    /// Found by reflection, so a new concrete component in the engine assembly is tested without
    /// being listed here. Component classes declared in the tests lie in another assembly and are
    /// left out.
    /// </summary>
    public static TheoryData<string> EngineComponentTypes => new(
        typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .Select(t => t.FullName!));

    // An object each new component makes for itself in a readonly field (a scratch list, a
    // layout, a listener list) must not end up shared between a template and its copies.
    [Theory]
    [MemberData(nameof(EngineComponentTypes))]
    public void A_copy_shares_none_of_the_objects_its_template_made_for_itself(string typeName)
    {
        var type = typeof(Component).Assembly.GetType(typeName)!;
        var template = new SceneObject("Template");
        template.SetActive(false);
        // `nonPublic: true` also reaches constructors that are not public. A component type
        // without a parameterless constructor throws here, which fails its case.
        var original = template.AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
        var other = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // The copy is made just when the component stands alone on the template. If adding it
        // brought in others, `copy` stays null and the next assert fails the case.
        var copy = template.Components.Count == 1 ? Template.Instantiate(original) : null;
        Assert.NotNull(copy);

        Assert.Empty(CopyContract.SharedOwnObjects(original, other, copy!));
    }

    /// <summary>
    /// Uses the runtime type of the component, not the declared `Component`, and a new object, so
    /// nothing from the built one carries over. The type needs a public parameterless constructor.
    /// </summary>
    private static Component FreshOf(Component built) => new SceneObject("fresh").AddComponent((Component)Activator.CreateInstance(built.GetType())!);
}
