using System.Numerics;

namespace Quiltora.Engine;

/// <summary>
/// Text in a UI rectangle: size, colour, alignment, word wrap, optional shrink to fit. It lays
/// out again only when the text, its settings or the rectangle's size change.
/// </summary>
public sealed class TextLabel : Graphic
{
    [NotCopied] private readonly TextLayout layout = new();
    private string text = "";
    private Font? font;
    private float fontSize = 36f;
    private HorizontalAlignment horizontal = HorizontalAlignment.Left;
    private VerticalAlignment vertical = VerticalAlignment.Top;
    private bool wordWrap = true;
    private bool autoShrink;
    private float minFontSize = 12f;
    private float lineSpacing = 1f;
    private bool dirty = true;
    private Vector2 laidOutSize = new(float.NaN);

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    public Font Font { get => font ??= Font.Default; set => Set(ref font, value); }

    /// <summary>Font size in the canvas's reference units.</summary>
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }

    public HorizontalAlignment HorizontalAlignment { get => horizontal; set => Set(ref horizontal, value); }

    public VerticalAlignment VerticalAlignment { get => vertical; set => Set(ref vertical, value); }

    public bool WordWrap { get => wordWrap; set => Set(ref wordWrap, value); }

    /// <summary>Shrinks the text down to <see cref="MinFontSize"/> until it fits the rectangle.</summary>
    public bool AutoShrink { get => autoShrink; set => Set(ref autoShrink, value); }

    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, value); }

    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

    /// <summary>How many times the text was laid out (tests check steady frames do not).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The current layout, brought up to date.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>Width of the text on one line at the set size.</summary>
    public float PreferredWidth => Font.MeasureWidth(text, fontSize);

    /// <summary>Height of the laid-out block.</summary>
    public float PreferredHeight => Layout.Height;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        if (!dirty && rect.Size == laidOutSize)
        {
            return;
        }
        dirty = false;
        laidOutSize = rect.Size;
        var size = autoShrink ? layout.FitSize(Font, text, fontSize, Math.Min(minFontSize, fontSize), rect, wordWrap, lineSpacing) : fontSize;
        layout.Build(Font, text, size, rect, horizontal, vertical, wordWrap, lineSpacing);
        LayoutCount++;
    }

    internal override void Draw(UIDrawer drawer, float alpha)
    {
        var tint = DrawColor(alpha);
        if (tint.A <= 0 || text.Length == 0)
        {
            return;
        }
        EnsureLayout();
        var m = RectTransform.LocalToWorld;
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var f = Font;
        var size = layout.FontSize;
        var atlas = f.AtlasFor(size * scale);
        var k = size / atlas.PixelSize;
        foreach (var g in layout.Glyphs)
        {
            if (atlas.TryGet(g.CodePoint, out var image) || atlas.TryGet('?', out image))
            {
                var x0 = g.X + image.Left * k;
                var y1 = g.Baseline - image.Top * k;
                var r = image.Rect;
                drawer.Draw(image.Page, m, x0, y1 - r.Height * k, x0 + r.Width * k, y1, new Rect(r.X, r.Y, r.Width, r.Height), tint);
            }
            else if (f.IsBoxFont)
            {
                var w = f.Advance(g.CodePoint) * size * 0.8f;
                drawer.Draw(Texture.White, m, g.X, g.Baseline, g.X + w, g.Baseline + f.Ascent * size * 0.8f, new Rect(0, 0, 1, 1), tint);
            }
        }
    }
}
