using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring.Artworks;

namespace Quiltora.Game.Artworks;

/// <summary>One piece of a built picture: its object, its own renderer and its detail renderers.</summary>
public sealed record TemplatePiece(SceneObject Object, SpriteRenderer Sprite, IReadOnlyList<SpriteRenderer> Details);

/// <summary>
/// A picture built from a rasterised artwork: a detached object tree (a template, copied for
/// each game) centred on the origin, with one child per piece in authoring order, the background
/// behind them and the done pieces under "done".
/// </summary>
public sealed class PictureTemplate
{
    private PictureTemplate(SceneObject root, IReadOnlyList<TemplatePiece> pieces, IReadOnlyList<SpriteRenderer> done, Sprite preview, Vector2 size)
    {
        Root = root;
        Pieces = pieces;
        Done = done;
        Preview = preview;
        Size = size;
    }

    public SceneObject Root { get; }

    public IReadOnlyList<TemplatePiece> Pieces { get; }

    public IReadOnlyList<SpriteRenderer> Done { get; }

    /// <summary>The whole picture, small, for the gallery and sharing.</summary>
    public Sprite Preview { get; }

    /// <summary>The picture's size in world units.</summary>
    public Vector2 Size { get; }

    /// <param name="pixelsPerUnit">Viewbox units per world unit: a picture drawn at another size step (<see cref="ArtworkSheet.Scale"/>) keeps its size in the world.</param>
    public static PictureTemplate Build(ArtworkSheet sheet, float pixelsPerUnit)
    {
        pixelsPerUnit *= sheet.Scale;
        var textures = sheet.Pages.Select((p, i) => p.ToTexture($"{sheet.Id}#{i}")).ToArray();
        var root = new SceneObject("Picture_" + sheet.Id);
        var placer = new Placer(sheet, textures, pixelsPerUnit);

        if (sheet.Background is { IsEmpty: false } background)
        {
            placer.Add(root, "background", background, sortingOrder: 0);
        }

        // Draw orders in authoring order, compact: pieces 1…N with their details at their own order
        // (children draw after their parent), the done pieces just above, so that a waiting piece
        // at twice the piece count is above everything painted.
        var pieces = new List<TemplatePiece>();
        var order = 1;
        foreach (var piece in sheet.Pieces)
        {
            var renderer = placer.Add(root, piece.Name, piece.Sprite, order);
            renderer.OutlineFill = placer.SpriteOf(piece.Fill);
            renderer.OutlineEdge = placer.SpriteOf(piece.Edge);
            var details = new List<SpriteRenderer>();
            foreach (var detail in piece.Details.OrderBy(d => d.DrawOrder))
            {
                // A detail sits with its piece's object so it moves and hides with it.
                details.Add(placer.Add(renderer.SceneObject, detail.Name, detail, order));
            }
            pieces.Add(new TemplatePiece(renderer.SceneObject, renderer, details));
            order++;
        }

        var doneRoot = root.CreateChild("done");
        var done = sheet.Done.Where(d => !d.IsEmpty).OrderBy(d => d.DrawOrder).Select(d => placer.Add(doneRoot, d.Name, d, order)).ToList();

        var preview = placer.SpriteOf(sheet.Preview, unitPixels: 100f);
        var size = new Vector2(sheet.Width, sheet.Height) / pixelsPerUnit;
        // Background, placed pieces and waiting outlines lie many layers deep: the frame blends
        // them once, as one image of the picture, redrawn when one of them changes.
        root.AddComponent<CompositeGroup>().Size = size;
        return new PictureTemplate(root, pieces, done, preview, size);
    }

    /// <summary>
    /// For a picture of the same artwork drawn at another size: which of this picture's sprites
    /// each of its own replaces (the trees match object for object).
    /// </summary>
    public Dictionary<Sprite, Sprite> SpritesReplacing(PictureTemplate older)
    {
        var map = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        void Walk(SceneObject next, SceneObject old)
        {
            var a = old.Components.OfType<SpriteRenderer>().ToList();
            var b = next.Components.OfType<SpriteRenderer>().ToList();
            for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            {
                Pair(a[i].Sprite, b[i].Sprite);
                Pair(a[i].OutlineFill, b[i].OutlineFill);
                Pair(a[i].OutlineEdge, b[i].OutlineEdge);
            }
            for (var i = 0; i < Math.Min(old.ChildCount, next.ChildCount); i++)
            {
                Walk(next.GetChild(i), old.GetChild(i));
            }
        }
        void Pair(Sprite? from, Sprite? to)
        {
            if (from != null && to != null)
            {
                map[from] = to;
            }
        }
        Walk(Root, older.Root);
        return map;
    }

    /// <summary>Points every sprite renderer and image of the world that shows one of the old sprites at its replacement.</summary>
    public static void ReplaceSprites(World world, IReadOnlyDictionary<Sprite, Sprite> map)
    {
        void Visit(SceneObject obj)
        {
            foreach (var component in obj.Components)
            {
                if (component is SpriteRenderer r)
                {
                    r.Sprite = Swap(r.Sprite);
                    r.OutlineFill = Swap(r.OutlineFill);
                    r.OutlineEdge = Swap(r.OutlineEdge);
                }
                else if (component is Image image)
                {
                    image.Sprite = Swap(image.Sprite);
                }
            }
            for (var i = 0; i < obj.ChildCount; i++)
            {
                Visit(obj.GetChild(i));
            }
        }
        Sprite? Swap(Sprite? s) => s != null && map.TryGetValue(s, out var next) ? next : s;
        foreach (var root in world.Roots.ToList())
        {
            Visit(root);
        }
    }

    /// <summary>Turns sheet rectangles into sprites placed where they were drawn.</summary>
    private sealed class Placer(ArtworkSheet sheet, Texture[] textures, float pixelsPerUnit)
    {
        public Sprite SpriteOf(SheetSprite s, float? unitPixels = null) =>
            new(textures[s.Page], new RectInt(s.X, s.Y, Math.Max(1, s.W), Math.Max(1, s.H)), new Vector2(0.5f, 0.5f), unitPixels ?? pixelsPerUnit, s.Name)
            {
                // The preview has its own fixed size; the picture's sprites were drawn at the sheet's scale.
                Density = unitPixels == null ? sheet.Scale : 1f,
            };

        public SpriteRenderer Add(SceneObject parent, string name, SheetSprite s, int sortingOrder)
        {
            var obj = parent.CreateChild(name);
            // Picture pixels run down from the top-left; the world runs up from the centre.
            var centre = new Vector3(
                (s.Left + s.W / 2f - sheet.Width / 2f) / pixelsPerUnit,
                (sheet.Height / 2f - (s.Top + s.H / 2f)) / pixelsPerUnit,
                0);
            obj.Position = centre;
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = SpriteOf(s);
            renderer.SortingOrder = sortingOrder;
            return renderer;
        }
    }
}
