/*
 * Checks that enabling UIImageRename renames the objects of its shown images after their sprites
 * and leaves the rest alone.
 */
using Quiltora.Engine;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Services;

public sealed class UIImageRenameTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Enabling_names_each_shown_image_after_its_sprite()
    {
        var texture = new Texture(4, 4);
        var root = new SceneObject("Card");
        // Kept inactive while it is built, so that the later SetActive(true) is what enables the
        // component.
        root.SetActive(false);
        root.AddComponent<Image>().Sprite = new Sprite(texture, new RectInt(0, 0, 4, 4), name: "card_bg");
        root.CreateChild("a").AddComponent<Image>().Sprite = new Sprite(texture, new RectInt(0, 0, 2, 2), name: "preview:owl");
        root.CreateChild("b").AddComponent<Image>();
        var hidden = root.CreateChild("c");
        hidden.AddComponent<Image>().Sprite = new Sprite(texture, new RectInt(0, 0, 2, 2), name: "hidden");
        hidden.SetActive(false);
        var rename = root.AddComponent<UIImageRename>();
        world.World.Add(root);

        root.SetActive(true);

        // "b" has no sprite and "c" is inactive, so both keep their names.
        Assert.Equal(["card_bg", "preview:owl", "b", "c"], new[] { root }.Concat(root.Children).Select(o => o.Name));
        // The card, "a" and "b" are collected, even though "b" has no sprite; the inactive "c" is
        // not.
        Assert.Equal(3, rename.images.Count);
    }
}
