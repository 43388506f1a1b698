/*
 * Fills a world with a repeatable drawing load: each position, speed, scale and colour comes from
 * the loop index, so every build starts alike. Build paints its art into one atlas, then adds the
 * camera, the moving sprites and the replaying burst, and hands the card sprite to BuildUi for the
 * canvas. BenchMover and BenchBurst keep the scene changing once the world is stepped.
 */
using System.Numerics;
using SkiaSharp;

namespace Quiltora.Engine;

/// <summary>
/// A scene that exercises every drawing path for --bench-scene: 150 moving sprites from one atlas
/// (some with the outline material), a particle burst, and a canvas with 40 images in a scrolling
/// grid, buttons and 10 text labels in Latin and Cyrillic.
/// </summary>
public static class BenchScene
{
    public const int SpriteCount = 150;
    public const int ImageCount = 40;
    /// <summary>
    /// Counts the header title too, which leaves nine for the cards.
    /// </summary>
    public const int LabelCount = 10;

    private static readonly Color[] palette =
    [
        Color.FromHex("#f4a259"), Color.FromHex("#5b8e7d"), Color.FromHex("#bc4b51"),
        Color.FromHex("#8cb369"), Color.FromHex("#4d9de0"), Color.FromHex("#e1bc29"),
    ];

    public static void Build(World world)
    {
        // All seven images fit one page: five padded to 100 pixels and the card share a shelf, and
        // the dot opens a second.
        var art = new Atlas("Bench art", 1024);
        var shapes = new[]
        {
            art.Add("circle", 96, 96, Paint(96, 96, static (c, p) => c.DrawCircle(48, 48, 44, p))),
            art.Add("square", 96, 96, Paint(96, 96, static (c, p) => c.DrawRoundRect(6, 6, 84, 84, 18, 18, p))),
            art.Add("diamond", 96, 96, Paint(96, 96, static (c, p) =>
            {
                // Turned about the image's centre, which is also the centre of the 62-pixel square
                // (17 + 31 = 48).
                c.RotateDegrees(45, 48, 48);
                c.DrawRoundRect(17, 17, 62, 62, 8, 8, p);
            })),
        };
        var blob = Paint(96, 96, static (c, p) => c.DrawOval(48, 48, 44, 30, p));
        var (fill, edge) = OutlineBaker.Bake(96, 96, blob, 4);
        var outlineFill = art.Add("blob fill", 96, 96, fill);
        var outlineEdge = art.Add("blob edge", 96, 96, edge);
        // The 26-pixel border exceeds the 24-pixel corner radius, so the curves lie wholly inside
        // it and a plain 12-pixel middle remains.
        var card = art.Add("card", 64, 64, Paint(64, 64, static (c, p) => c.DrawRoundRect(0, 0, 64, 64, 24, 24, p)), border: new Vector4(26, 26, 26, 26));
        var dot = art.Add("dot", 32, 32, Paint(32, 32, static (c, p) => c.DrawCircle(16, 16, 14, p)));

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // Shows 19.2 units of height, so the 18-unit bounds leave 0.6 free above and below.
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Color.FromHex("#f3efe6");

        var field = world.CreateObject("Sprites");
        var bounds = new Rect(-5, -9, 10, 18);
        var outline = new OutlineMaterial(Color.FromHex("#2f6690"));
        for (var i = 0; i < SpriteCount; i++)
        {
            var obj = field.CreateChild($"Sprite {i}");
            // Offsets stay below 10 and 18, inside the bounds. Sprite 3 gets 111 % 100 = 11 and
            // 159 % 180 = 159, so it starts at (-3.9, 6.9). The pair repeats only after 900
            // sprites.
            obj.LocalPosition = new Vector3(bounds.X + (i * 37 % 100) / 10f, bounds.Y + (i * 53 % 180) / 10f, 0);
            var scale = 0.6f + (i % 5) * 0.15f;
            obj.LocalScale = new Vector3(scale, scale, 1);
            var renderer = obj.AddComponent<SpriteRenderer>();
            // With three shapes this equals the shape index below, so plain sprites of one order
            // share a shape.
            renderer.SortingOrder = i % 3;
            // Picks 15 of the 150; they share one material instance.
            if (i % 10 == 0)
            {
                renderer.Sprite = outlineFill;
                renderer.OutlineFill = outlineFill;
                renderer.OutlineEdge = outlineEdge;
                renderer.Material = outline;
            }
            else
            {
                renderer.Sprite = shapes[i % shapes.Length];
                renderer.Color = palette[i % palette.Length];
            }
            var mover = obj.AddComponent<BenchMover>();
            // X runs from -2 to 2 and Y from -2.4 to 2.4 units per second; sprite 7 gets 49 % 11 -
            // 5 = 0 and moves only vertically.
            mover.Velocity = new Vector2(((i * 7) % 11 - 5) * 0.4f, ((i * 5) % 13 - 6) * 0.4f);
            // From -60 to 60 degrees per second; every seventh sprite, from sprite 3 on, doesn't
            // turn.
            mover.Spin = (i % 7 - 3) * 20f;
            mover.Bounds = bounds;
        }
        var burstObject = world.CreateObject("Burst");
        var burst = burstObject.AddComponent<ParticleEffect>();
        burst.Sprite = dot;
        burst.Count = 40;
        burst.SortingOrder = 10;
        burst.StartColor = Color.FromHex("#e1bc29");
        // Its wait starts at 0, so the first update with a positive delta plays the burst, then
        // again about every 1.5 seconds.
        burstObject.AddComponent<BenchBurst>().Effect = burst;

        BuildUi(world, card);
    }

    private static void BuildUi(World world, Sprite card)
    {
        var canvas = UIBuilder.CreateCanvas(world, "Bench UI");
        var root = canvas.SceneObject;
        UIBuilder.CreateEventSystem(world);

        var header = UIBuilder.CreateImage(root, "Header", card, Color.White.WithAlpha(0.92f));
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 260));
        var title = UIBuilder.CreateLabel(header.SceneObject, "Title", "Quiltora — bench", 72, Color.FromHex("#33312e"));
        title.RectTransform.Stretch();
        title.HorizontalAlignment = HorizontalAlignment.Center;
        title.VerticalAlignment = VerticalAlignment.Middle;

        var scroll = UIBuilder.CreateImage(root, "Gallery", card, Color.White.WithAlpha(0.6f));
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(1000, 1100));
        scroll.SceneObject.AddComponent<RectMask>();
        var view = scroll.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        var content = UIBuilder.CreateObject(scroll.SceneObject, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 100);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 220);
        grid.Spacing = new Vector2(30, 30);
        grid.PaddingTop = 30;
        grid.PaddingLeft = 20;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three cells and two gaps take 960 of the 1000 width. Forty cards make 14 rows, 3470 high
        // with gaps, well past the 1100 view, so there is something to scroll.
        grid.ConstraintCount = 3;
        grid.Alignment = HorizontalAlignment.Center;
        grid.FitHeight = true;
        string[] words = ["Маяк", "Coral", "Привет, мир — hello", "Fox", "Ёлка", "Garden", "Kite", "Сова", "Harbour"];
        // Starts at 1 for the title, so cards 0 to 8 get labels and each of the nine words appears
        // once.
        var labels = 1;
        for (var i = 0; i < ImageCount; i++)
        {
            var button = UIBuilder.CreateButton(content.SceneObject, $"Card {i}", card, palette[i % palette.Length]);
            if (labels < LabelCount)
            {
                var label = UIBuilder.CreateLabel(button.SceneObject, "Label", words[i % words.Length], 44, Color.White);
                label.RectTransform.Stretch();
                label.HorizontalAlignment = HorizontalAlignment.Center;
                label.VerticalAlignment = VerticalAlignment.Middle;
                label.AutoShrink = true;
                labels++;
            }
        }
        // Must follow the loop, so that the layout covers all the cards.
        LayoutRebuilder.ForceRebuildImmediate(content);
    }

    /// <summary>Draws a white shape with Skia into premultiplied RGBA bytes.</summary>
    private static byte[] Paint(int w, int h, Action<SKCanvas, SKPaint> draw)
    {
        // Matches what Atlas.Add takes: four premultiplied bytes a pixel, 36864 for a 96 by 96
        // image; any other length throws there.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, paint);
        }
        // Copied because the span points into the bitmap's own memory, which is released on
        // return.
        return bitmap.GetPixelSpan().ToArray();
    }
}
