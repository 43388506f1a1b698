/*
 * Checks how UIModeSwitcher turns a mode number or name into visible objects, sprites, colours and
 * positions. The constructor builds one switch with three modes and records its default state;
 * each test then changes the mode and looks at the icons and the face image. Entering a mode first
 * puts back the default state and then applies the mode's own entries, so what one mode changed
 * does not leak into the next unless the default state lacks it. The last tests drive the same
 * switcher through a toggle and a check box item.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class ModeSwitcherTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly SceneObject root;
    private readonly UIModeSwitcher switcher;
    private readonly SceneObject offIcon;
    private readonly SceneObject onIcon;
    private readonly Image face;
    private readonly Sprite authored = Sprite.Create(Texture.White, name: "authored");
    private readonly Sprite lit = Sprite.Create(Texture.White, name: "lit");
    private readonly Sprite dim = Sprite.Create(Texture.White, name: "dim");

    public ModeSwitcherTests()
    {
        root = world.World.CreateObject("Switch");
        switcher = root.AddComponent<UIModeSwitcher>();
        offIcon = root.CreateChild("Off");
        onIcon = root.CreateChild("On");
        face = root.CreateChild("Face").AddComponent<Image>();
        face.Sprite = authored;
        // The modes cover the awkward cases together: a null object, a swap without a target, one
        // image swapped twice, and a third mode that repeats the name "off" and lists nothing.
        switcher.ModeObjects =
        [
            new ObjectArray { ModeName = "off", Objects = [offIcon] },
            new ObjectArray
            {
                ModeName = "on",
                Objects = [onIcon, null],
                Sprites = [new SpriteSwap { Target = face, Sprite = lit }, new SpriteSwap { Target = face, Sprite = dim }, new SpriteSwap()],
                Colors = [new ColorSwap { Target = face, Color = new Color(1, 0, 0) }],
                Positions = [new PositionSwap { Target = onIcon.Parent, Position = new Vector3(0, 10, 0) }],
            },
            new ObjectArray { ModeName = "off" },
        ];
        // The default state is taken from the scene as it stands, so this must come after the
        // authored sprite and the mode list are set.
        switcher.RebuildDefaultState();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Recording the default state hides nothing: both icons stay active until a mode is set or
    /// refreshed.
    /// </summary>
    [Fact]
    public void Nothing_is_applied_until_the_first_refresh()
    {
        Assert.True(offIcon.ActiveSelf);
        Assert.True(onIcon.ActiveSelf);
        Assert.Same(authored, face.Sprite);
    }

    [Fact]
    public void Each_mode_shows_its_own_objects_over_the_default_state()
    {
        // The off icon is hidden although mode 1 does not mention it, because objects listed by
        // any mode are switched off before the chosen mode's own are switched on.
        switcher.Mode = 1;
        Assert.Equal((false, true), (offIcon.ActiveSelf, onIcon.ActiveSelf));
        // The same image listed twice: the earlier entry is the one left in place.
        Assert.Same(lit, face.Sprite);
        Assert.Equal(new Color(1, 0, 0), face.Color);
        Assert.Equal(new Vector3(0, 10, 0), root.LocalPosition);

        switcher.Mode = 0;
        Assert.Equal((true, false), (offIcon.ActiveSelf, onIcon.ActiveSelf));
        Assert.Same(authored, face.Sprite);
        Assert.Equal(Color.White, face.Color);
        // Positions are not in the rebuilt default state: the last one stays.
        Assert.Equal(new Vector3(0, 10, 0), root.LocalPosition);
    }

    /// <summary>
    /// The badge joins mode 1 after the default state was recorded, so nothing switches it off on
    /// the way back to mode 0. Objects added later need another rebuild to be hidden.
    /// </summary>
    [Fact]
    public void An_object_no_state_lists_keeps_its_state()
    {
        var badge = root.CreateChild("Badge");
        switcher.ModeObjects[1].Objects = [onIcon, badge];
        switcher.Mode = 1;
        switcher.Mode = 0;
        Assert.True(badge.ActiveSelf);
    }

    /// <summary>
    /// Valid modes here are 0 to 2. The bad number is still stored and can be read back, but the
    /// scene keeps the look of mode 1.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_mode_out_of_range_warns_and_changes_nothing(int mode)
    {
        switcher.Mode = 1;
        switcher.Mode = mode;
        Assert.Equal(mode, switcher.Mode);
        Assert.Contains("Mode " + mode + " is not specified.", world.Log);
        Assert.True(onIcon.ActiveSelf);
        Assert.Same(lit, face.Sprite);
    }

    /// <summary>
    /// The stored mode starts at 0, which is already out of range when there are no modes.
    /// </summary>
    [Fact]
    public void A_switcher_without_modes_warns_for_its_stored_mode()
    {
        var empty = world.World.CreateObject("Empty").AddComponent<UIModeSwitcher>();
        empty.Refresh();
        Assert.Contains("Mode 0 is not specified.", world.Log);
    }

    /// <summary>
    /// "off" names modes 0 and 2 and picks 0. "ON" differs in case and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("on", true, 1)]
    [InlineData("off", true, 0)]
    [InlineData("ON", false, 2)]
    [InlineData("", false, 2)]
    public void Modes_are_chosen_by_their_first_exact_name(string name, bool found, int mode)
    {
        // Starting from 2 makes both outcomes visible: a match moves the mode to 0 or 1, and a
        // miss leaves it at 2.
        switcher.mode = 2;
        Assert.Equal(found, switcher.SetMode(name));
        Assert.Equal(mode, switcher.Mode);
    }

    [Fact]
    public void A_toggle_shows_mode_one_when_on_and_mode_zero_when_off()
    {
        var toggle = root.AddComponent<UIButtonToggle>();
        toggle.mode = switcher;
        toggle.Active = true;
        Assert.Equal(1, switcher.Mode);
        Assert.True(onIcon.ActiveSelf);
        toggle.Active = false;
        Assert.Equal(0, switcher.Mode);
        Assert.True(offIcon.ActiveSelf);
    }

    /// <summary>
    /// Init takes the mode as its last argument and applies it straight away, and SetMode does the
    /// same later, with no separate refresh.
    /// </summary>
    [Fact]
    public void A_check_box_item_sets_and_applies_its_mode()
    {
        var item = root.AddComponent<UIItemCheckBox>();
        item.modeSwitcher = switcher;
        item.img = face;
        item.Init(dim, null, 1);
        Assert.True(onIcon.ActiveSelf);
        item.SetMode(0);
        Assert.False(onIcon.ActiveSelf);
    }

    /// <summary>
    /// Nulls are left out and the face, swapped twice, is recorded once with its authored sprite.
    /// The objects come out in the reverse of the modes' order, so the on icon of mode 1 precedes
    /// the off icon of mode 0.
    /// </summary>
    [Fact]
    public void The_rebuilt_default_state_lists_every_shown_object_and_swapped_target_once()
    {
        var state = switcher.DefaultState;
        Assert.Equal([onIcon, offIcon], state.Objects);
        var sprite = Assert.Single(state.Sprites);
        Assert.Same(authored, sprite.Sprite);
        Assert.Equal(Color.White, Assert.Single(state.Colors).Color);
    }
}
