/*
 * Checks the item pool behind UIList: which item is handed out, which number it gets, and where it
 * sits among its siblings. Taking an item reuses an inactive pooled one where there is one and
 * copies the template otherwise; clearing or removing only deactivates. The pool's order, an
 * item's own Index and its sibling place are three separate things, and many tests show where they
 * differ. Each test starts with an empty pool and an active template, and some switch the template
 * off first because that changes what the first request returns.
 */
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class ItemListTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly UIList list;
    private readonly UIItem template;
    private readonly List<UIItem> destroyed = new();

    public ItemListTests()
    {
        var root = world.World.CreateObject("List");
        list = root.AddComponent<UIList>();
        template = root.CreateChild("Card").AddComponent<UIItem>();
        list.template = template;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// An inactive template is handed out as the first item instead of being copied, so pool places
    /// and sibling places then start together at 0.
    /// </summary>
    private void MakeInactiveTemplate() => template.SceneObject.SetActive(false);

    /// <summary>
    /// Writes the pool in order as each item's Index with + for active and - for inactive, such as
    /// "0+ 1- 2+".
    /// </summary>
    private static string States(UIList l) => string.Join(" ", l.Select(i => $"{i.Index}{(i.SceneObject.ActiveSelf ? "+" : "-")}"));

    /// <summary>
    /// The first item sits at pool place 0 yet carries Index 1; GetNext does not correct the
    /// number, unlike Get.
    /// </summary>
    [Fact]
    public void Get_next_on_an_empty_pool_copies_an_active_template_and_numbers_it_one_past_its_place()
    {
        var item = list.GetNext();
        Assert.NotSame(template, item);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Equal(1, item.Index);
        Assert.Equal(0, list.IndexOf(item));
        Assert.Same(list.SceneObject, item.SceneObject.Parent);
        Assert.Equal(list.SceneObject.ChildCount - 1, item.SceneObject.SiblingIndex);
    }

    /// <summary>
    /// The active template keeps sibling place 0, so the item for index 0 goes to place 1.
    /// </summary>
    [Fact]
    public void Get_zero_on_an_empty_pool_moves_the_new_item_to_sibling_one_and_renumbers_it()
    {
        var item = list.Get(0);
        Assert.Equal(0, item.Index);
        Assert.Equal(1, item.SceneObject.SiblingIndex);
        Assert.Equal(["Card", "Card"], list.SceneObject.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The first Create activates the template, which makes it busy, so the second has to copy it.
    /// The count of 2 includes the template itself.
    /// </summary>
    [Fact]
    public void An_inactive_template_serves_as_the_first_item_then_is_copied()
    {
        MakeInactiveTemplate();
        Assert.Same(template, list.Create());
        Assert.True(template.SceneObject.ActiveSelf);
        Assert.NotSame(template, list.Create());
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Refilling_after_clear_reuses_every_pooled_item_in_place_and_never_destroys_one()
    {
        MakeInactiveTemplate();
        var first = Enumerable.Range(0, 3).Select(list.Get).ToList();
        var order = list.SceneObject.Children.ToList();

        list.Clear();
        // The Count property covers active items only, while the Count() call walks the whole
        // pool. After clearing, they give 0 and 3.
        Assert.Equal(0, list.Count);
        Assert.Equal(3, list.Count());
        Assert.Same(first[0], list.GetNext());

        list.Clear();
        // Four requests against three pooled items reuse all three in their old order and make
        // just one copy.
        var second = Enumerable.Range(0, 4).Select(list.Get).ToList();
        Assert.Equal(first, second.Take(3));
        Assert.Equal(order, list.SceneObject.Children.Take(3));
        Assert.Equal(4, list.Count);
        Assert.All(list, i => Assert.False(i.IsDestroyed));
        Assert.Equal([0, 1, 2, 3], second.Select(i => i.Index));
    }

    /// <summary>
    /// Removal leaves a gap in the pool rather than closing it up, and the first inactive item
    /// fills the next request.
    /// </summary>
    [Fact]
    public void A_removed_item_keeps_its_place_and_is_the_next_one_handed_out()
    {
        MakeInactiveTemplate();
        var items = Enumerable.Range(0, 3).Select(list.Get).ToList();
        list.Remove(items[1]);

        Assert.Equal(2, list.Count);
        Assert.Equal("0+ 1- 2+", States(list));
        Assert.Same(items[1], list.GetNext());
    }

    /// <summary>
    /// With one item pooled, asking for index 5 does not fill in 1 to 4: the single new item has
    /// Index 5 but stands at pool place 1.
    /// </summary>
    [Fact]
    public void Indexing_past_the_pool_adds_exactly_one_item_numbered_as_asked()
    {
        MakeInactiveTemplate();
        list.Get(0);
        var item = list[5];
        Assert.Equal(5, item.Index);
        Assert.Equal(2, list.Count());
        Assert.Equal(1, list.IndexOf(item));
    }

    /// <summary>
    /// The pool is A inactive, then B active. Sorting puts B at place 0; without it, place 0 is
    /// still A, which the indexer activates before returning.
    /// </summary>
    [Theory]
    [InlineData(true, "B")]
    [InlineData(false, "A")]
    public void Indexed_access_sorts_active_items_first_only_when_asked(bool sort, string expected)
    {
        MakeInactiveTemplate();
        var a = list.Create();
        var b = list.Create();
        a.SceneObject.Name = "A";
        b.SceneObject.Name = "B";
        a.SceneObject.SetActive(false);
        list.SortDisableItems = sort;

        var item = list[0];
        Assert.Equal(expected, item.SceneObject.Name);
        Assert.True(item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sort_keeps_the_order_within_each_group()
    {
        MakeInactiveTemplate();
        var items = Enumerable.Range(0, 6).Select(_ => list.Create()).ToList();
        foreach (var i in new[] { 0, 2, 3 })
        {
            items[i].SceneObject.SetActive(false);
        }
        // Reading through the indexer is what triggers the sort, so the value itself is dropped.
        // Active items 1, 4 and 5 come first, then 0, 2 and 3, each group in its earlier order.
        _ = list[0];
        Assert.Equal([items[1], items[4], items[5], items[0], items[2], items[3]], list.ToList());
    }

    [Fact]
    public void Get_beyond_the_last_place_leaves_the_pool_but_sets_the_sibling_place()
    {
        MakeInactiveTemplate();
        list.Get(0);
        list.Get(1);
        // The spacers bring the list to four children, so that sibling place 3 exists.
        list.SceneObject.CreateChild("Spacer");
        list.SceneObject.CreateChild("Spacer");
        list.Clear();
        // Both cards are free, so the first one is handed out and stays at pool place 0. As a
        // child it moves to 3, one past the index asked for.
        var item = list.Get(2);
        Assert.Equal(0, list.IndexOf(item));
        Assert.Equal(3, item.SceneObject.SiblingIndex);
    }

    [Fact]
    public void Removing_an_item_that_is_not_pooled_only_deactivates_it()
    {
        var stranger = world.World.CreateObject("Stranger").AddComponent<UIItem>();
        list.Remove(stranger);
        Assert.False(stranger.SceneObject.ActiveSelf);
        Assert.Equal(-1, list.IndexOf(stranger));
    }

    [Fact]
    public void A_button_item_runs_its_action_on_click_and_copies_bind_their_own_button()
    {
        var root = world.World.CreateObject("Buttons");
        var buttons = root.AddComponent<UIList>();
        var card = root.CreateChild("Card");
        var image = card.AddComponent<Image>();
        card.AddComponent<Button>();
        var tpl = card.AddComponent<UIItemButton>();
        tpl.img = image;
        buttons.template = tpl;
        var clicks = new List<int>();

        // The template is active, so this is a copy; its image must be its own, or setting the
        // sprite would change the template's picture.
        var item = (UIItemButton)buttons.GetNext();
        var sprite = Sprite.Create(Texture.White, name: "dot");
        item.Init(sprite, () => clicks.Add(7));
        item.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal([7], clicks);
        Assert.Same(sprite, item.Image!.Sprite);
        Assert.NotSame(image, item.Image);
    }
}
