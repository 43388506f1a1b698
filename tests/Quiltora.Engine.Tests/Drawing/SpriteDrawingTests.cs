/*
 * Checks what sprite renderers, outline materials and particle effects send to the graphics
 * backend, in which order, where and in which tint. Most tests set up a scene with a camera and an
 * atlas, add sprites, render, and read the quads recorded in scene.Graphics.Draws. DrawnSprites
 * turns those quads back into sprite names, so that order can be compared as a list. Two further
 * tests run the larger BenchScene and watch texture switches and memory instead.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class SpriteDrawingTests
{
    /// <summary>
    /// The caller owns the scene and has to dispose it, which the tests do with a using block. Size
    /// 5 makes the view 10 units high.
    /// </summary>
    private static (TestScene Scene, Atlas Atlas) SceneWithCamera()
    {
        var scene = new TestScene();
        var cameraObject = scene.World.CreateObject("Camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 5;
        return (scene, new Atlas("Test", 256));
    }

    private static byte[] Solid(int w, int h, byte value) => Enumerable.Repeat(value, w * h * 4).ToArray();

    /// <summary>
    /// Without a parent the object becomes a root of the world. The order of calls sets the
    /// hierarchy order, which decides between equal sorting orders.
    /// </summary>
    private static SpriteRenderer AddSprite(TestScene scene, Sprite sprite, int order, SceneObject? parent = null)
    {
        var obj = parent?.CreateChild(sprite.Name) ?? scene.World.CreateObject(sprite.Name);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Renders a frame first, so changes made since the last call are included. A quad is matched
    /// by its texture and the top left corner of its source, which is unique because the atlas
    /// packs images apart; First throws if a quad came from no sprite of the atlas.
    /// </summary>
    private static List<string> DrawnSprites(TestScene scene, Atlas atlas)
    {
        scene.Render();
        var names = new List<string>();
        foreach (var draw in scene.Graphics.Draws)
        {
            var match = atlas.Sprites.First(s => s.Texture == draw.Texture && s.Rect.X == (int)draw.Source.X && s.Rect.Y == (int)draw.Source.Y);
            names.Add(match.Name);
        }
        return names;
    }

    [Fact]
    public void Higher_sorting_orders_draw_on_top_and_ties_keep_hierarchy_order()
    {
        var (scene, atlas) = SceneWithCamera();
        using (scene)
        {
            var a = AddSprite(scene, atlas.Add("a", 4, 4, Solid(4, 4, 255)), 2);
            var group = scene.World.CreateObject("Group");
            AddSprite(scene, atlas.Add("b", 4, 4, Solid(4, 4, 255)), 0, group);
            AddSprite(scene, atlas.Add("c", 4, 4, Solid(4, 4, 255)), 0);
            AddSprite(scene, atlas.Add("d", 4, 4, Solid(4, 4, 255)), -1);

            // d has the lowest order, -1. b and c tie at 0, and b comes first because its group
            // was created before c; a is last with 2.
            Assert.Equal(["d", "b", "c", "a"], DrawnSprites(scene, atlas));

            a.SortingOrder = -5;
            // Moving the group behind c reverses the tie, although b itself was not touched.
            group.SetAsLastSibling();
            Assert.Equal(["a", "d", "c", "b"], DrawnSprites(scene, atlas));

            // A disabled renderer and an inactive parent both keep a sprite from drawing, by
            // different routes.
            a.Enabled = false;
            group.SetActive(false);
            Assert.Equal(["d", "c"], DrawnSprites(scene, atlas));
        }
    }

    [Fact]
    public void The_outline_material_draws_the_baked_fill_then_the_edge_in_its_colour()
    {
        var (scene, atlas) = SceneWithCamera();
        using (scene)
        {
            var piece = AddSprite(scene, atlas.Add("piece", 8, 8, Solid(8, 8, 255)), 0);
            piece.OutlineFill = atlas.Add("fill", 8, 8, Solid(8, 8, 255));
            piece.OutlineEdge = atlas.Add("edge", 8, 8, Solid(8, 8, 255));
            var outline = new Color(0.2f, 0.4f, 0.8f);
            piece.Material = new OutlineMaterial(outline);

            // The piece's own sprite is absent: with this material the two baked sprites take its
            // place.
            Assert.Equal(["fill", "edge"], DrawnSprites(scene, atlas));
            Assert.Equal(PremultipliedColor.From(outline), scene.Graphics.Draws[1].Tint);

            // The colour is changed on a material already in use, so the renderer has to pick it
            // up at the next render. Black at half alpha gives 0.5 × 255 = 127.5, rounded to 128,
            // with the colour channels at 0.
            piece.Material.SetColor(OutlineMaterial.OutlineProperty, Color.Black);
            piece.Color = Color.White.WithAlpha(0.5f);
            scene.Render();
            Assert.Equal(new PremultipliedColor(0, 0, 0, 128), scene.Graphics.Draws[1].Tint);

            // With the default material the baked sprites are ignored even though they are still
            // set. White at half alpha is 128 in all four channels, since the tint is
            // premultiplied.
            piece.Material = Material.Default;
            Assert.Equal(["piece"], DrawnSprites(scene, atlas));
            Assert.Equal(new PremultipliedColor(128, 128, 128, 128), scene.Graphics.Draws[0].Tint);
        }
    }

    /// <summary>
    /// The number of rims is left open: the first draw is the fill, the last the light line, and
    /// everything between counts as a rim.
    /// </summary>
    [Fact]
    public void The_double_edge_draws_dark_rims_on_every_side_then_a_light_line_instead_of_the_outline_colour()
    {
        var (scene, atlas) = SceneWithCamera();
        using (scene)
        {
            var piece = AddSprite(scene, atlas.Add("piece", 8, 8, Solid(8, 8, 255)), 0);
            piece.OutlineFill = atlas.Add("fill", 8, 8, Solid(8, 8, 255));
            piece.OutlineEdge = atlas.Add("edge", 8, 8, Solid(8, 8, 255));
            piece.Material = new OutlineMaterial(new Color(0.9f, 0.2f, 0.2f)) { DoubleEdge = true };
            piece.Color = Color.White.WithAlpha(0.5f);
            scene.Render();

            var draws = scene.Graphics.Draws;
            var fill = draws[0].Quad;
            var edges = draws.Skip(1).ToList();
            // The diagonal from corner to corner stands for the size, so the edges may be shifted
            // but not scaled.
            Assert.All(edges, d => Assert.True(Vector2.Distance(fill.TopRight - fill.BottomLeft, d.Quad.TopRight - d.Quad.BottomLeft) < 0.01f, "an edge is drawn at another size"));
            var rims = edges.SkipLast(1).ToList();
            // The sprite's own alpha of 0.5 has to reach the rims and the line, or a fading piece
            // would keep a solid outline.
            Assert.All(rims, d => Assert.Equal(PremultipliedColor.From(OutlineMaterial.DoubleEdgeDark.WithAlpha(0.5f)), d.Tint));
            Assert.Equal(PremultipliedColor.From(OutlineMaterial.DoubleEdgeLight.WithAlpha(0.5f)), edges[^1].Tint);
            // The light line sits where the edge is; the dark rims stand out of it left, right, up and down.
            Assert.Equal(fill.BottomLeft, edges[^1].Quad.BottomLeft);
            var shifts = rims.Select(d => d.Quad.BottomLeft - fill.BottomLeft).ToList();
            Assert.Contains(shifts, s => s.X > 0);
            Assert.Contains(shifts, s => s.X < 0);
            Assert.Contains(shifts, s => s.Y > 0);
            Assert.Contains(shifts, s => s.Y < 0);
            // The factor 96 is the number of screen pixels per unit in this view, so the upper
            // limit follows the camera's scale. The lower limit rejects a rim hidden under the
            // light line.
            Assert.All(shifts, s => Assert.InRange(s.Length(), 0.5f, 2 * OutlineMaterial.RimPixels * 96 / 100f + 0.5f));
        }
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_shows_its_position()
    {
        var (scene, atlas) = SceneWithCamera();
        using (scene)
        {
            // At 50 pixels per unit the 50 pixel image is one unit wide, and the pivot (0, 0) puts
            // its bottom left corner on the object's position.
            var sprite = new Sprite(atlas.Add("tile", 50, 50, Solid(50, 50, 255)).Texture, new RectInt(2, 2, 50, 50), new Vector2(0, 0), pixelsPerUnit: 50);
            var obj = scene.World.CreateObject("Tile");
            obj.LocalPosition = new Vector3(1, 1, 0);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            scene.Render();

            // 960 px show 10 units: 96 px a unit; the window's origin is at the top-left.
            var quad = scene.Graphics.Draws.Single().Quad;
            // The camera looks at the window's centre, (270, 480). One unit right and up is 96
            // pixels right and, as y grows downwards here, 96 pixels less in y.
            Assert.Equal(new Vector2(270 + 96, 480 - 96), quad.BottomLeft);
            Assert.Equal(new Vector2(270 + 192, 480 - 192), quad.TopRight);
        }
    }

    [Fact]
    public void Sprites_and_ui_from_atlases_switch_textures_rarely()
    {
        using var scene = new TestScene();
        BenchScene.Build(scene.World);
        scene.Frame();
        scene.Frame();

        // Guards the next check: a frame that drew little would pass the limit on texture switches
        // without proving anything.
        Assert.True(scene.Graphics.Counters.Quads > BenchScene.SpriteCount, $"{scene.Graphics.Counters.Quads} quads");
        Assert.True(scene.Graphics.Counters.TextureSwitches < 30, $"{scene.Graphics.Counters.TextureSwitches} texture switches");
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var scene = new TestScene();
        BenchScene.Build(scene.World);
        // Warm-up: buffers and caches that grow during the first frames must not count as steady
        // allocation.
        for (var i = 0; i < 30; i++)
        {
            scene.Frame();
        }
        // Recording is switched off so that the test's own list of draws does not show up in the
        // measurement.
        scene.Graphics.Record = false;
        // Counts allocations of this thread only, so the result does not depend on what other
        // threads do.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            scene.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_particle_burst_lives_for_its_lifetime()
    {
        var (scene, atlas) = SceneWithCamera();
        using (scene)
        {
            var effect = scene.World.CreateObject("Burst").AddComponent<ParticleEffect>();
            effect.Sprite = atlas.Add("dot", 4, 4, Solid(4, 4, 255));
            effect.Count = 12;
            effect.Lifetime = 0.5f;
            effect.Play();
            scene.Frame();
            Assert.True(effect.IsPlaying);
            // One frame after Play all twelve particles are drawn, so the burst starts them
            // together and not spread over its lifetime.
            Assert.Equal(12, scene.Graphics.Draws.Count);
            scene.Step(40);
            Assert.False(effect.IsPlaying);
        }
    }
}
