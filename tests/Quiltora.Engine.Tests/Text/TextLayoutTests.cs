/*
 * Tests the font and TextLayout directly, then a label inside a running scene. TextLayout.Build
 * breaks a text into lines and places glyphs in a box where y points up; the tests read Lines,
 * Glyphs, Width and Height back and compare them with values worked out from the box. The label
 * test counts layouts over drawn frames to show that unchanged text costs no new one.
 */
using System.Numerics;

namespace Quiltora.Engine.Tests;

public class TextLayoutTests
{
    private const string Sentence = "Привет, мир — hello, quiet harbour at dusk";

    [Fact]
    public void The_font_carries_latin_cyrillic_and_punctuation()
    {
        var font = Font.Default;
        foreach (var c in "AzÀÿЁжЯ—…“”")
        {
            Assert.True(font.HasGlyph(c), $"no glyph for {c}");
        }
        Assert.InRange(font.LineHeight, 1f, 1.4f);
    }

    [Fact]
    public void Glyphs_of_a_size_can_be_drawn_ahead_of_their_first_frame()
    {
        Font.DefaultBold.Prepare(96);

        Assert.Contains(Font.DefaultBold.Pages, p => p.Name.StartsWith("Font 96px", StringComparison.Ordinal));
    }

    [Fact]
    public void Glyphs_are_kept_as_coverage_only_and_leave_the_CPU_once_uploaded()
    {
        var atlas = Font.Default.AtlasFor(48);
        Assert.True(atlas.TryGet('Ж', out var glyph));

        var page = glyph.Page;
        Assert.Equal(TextureFormat.Alpha, page.Format);
        Assert.True(page.ReleasePixelsAfterUpload);
        var r = glyph.Rect;
        var ink = 0;
        for (var y = r.Y; y < r.YMax; y++)
        {
            for (var x = r.X; x < r.XMax; x++)
            {
                // The page holds one value per pixel, so the index has no channel factor; a value
                // above 128 counts as ink.
                ink += page.Pixels[y * page.Width + x] > 128 ? 1 : 0;
            }
        }
        // A blank rectangle and a solid block both fail: one of 32 by 40 would need between 160
        // and 1120 inked pixels.
        Assert.InRange(ink, r.Width * r.Height / 8, r.Width * r.Height * 7 / 8);
    }

    /// <summary>
    /// Box width, wrapping, and the least number of lines; more lines also pass, as the exact
    /// breaks hang on glyph widths.
    /// </summary>
    public static TheoryData<float, bool, int> Boxes => new()
    {
        { 2000, true, 1 },
        { 400, true, 3 },
        { 200, true, 6 },
        { 200, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Words_wrap_inside_the_box(float width, bool wrap, int minLines)
    {
        var layout = new TextLayout();
        var box = new Rect(0, 0, width, 1000);
        layout.Build(Font.Default, Sentence, 40, box, HorizontalAlignment.Left, VerticalAlignment.Top, wrap);

        Assert.True(layout.Lines.Count >= minLines, $"{layout.Lines.Count} lines");
        // Without wrapping a line may run past the box, so the width is checked for wrapped text
        // only.
        if (wrap)
        {
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f, $"a line of {l.Width} in {width}"));
        }
        // Spaces are left out because a line break may drop one; the rest must match in order, so
        // no other character is lost or shown twice.
        var shown = string.Concat(layout.Lines.Select(l => Sentence.Substring(l.Start, l.Length))).Replace(" ", "");
        Assert.Equal(Sentence.Replace(" ", ""), shown);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Layout_is_the_same_every_time_and_aligned_in_the_box(HorizontalAlignment h, VerticalAlignment v)
    {
        var box = new Rect(-150, -100, 300, 200);
        var first = new TextLayout();
        var second = new TextLayout();
        first.Build(Font.Default, Sentence, 30, box, h, v, wrap: true);
        second.Build(Font.Default, Sentence, 30, box, h, v, wrap: true);

        Assert.Equal(first.Glyphs.ToArray(), second.Glyphs.ToArray());
        Assert.Equal(first.Width, second.Width);
        var line = first.Lines[0];
        var x = first.Glyphs[0].X;
        var expectedX = h switch
        {
            HorizontalAlignment.Left => box.X,
            HorizontalAlignment.Center => box.Center.X - line.Width / 2,
            _ => box.XMax - line.Width,
        };
        Assert.Equal(expectedX, x, 0.01f);
        // Baseline plus scaled ascent is the top of the first line; for middle and bottom
        // alignment it depends on the height of the whole block.
        var top = first.Glyphs[0].Baseline + Font.Default.Ascent * 30;
        var expectedTop = v switch
        {
            VerticalAlignment.Top => box.YMax,
            VerticalAlignment.Middle => box.Center.Y + first.Height / 2,
            _ => box.Y + first.Height,
        };
        Assert.Equal(expectedTop, top, 0.01f);
    }

    [Fact]
    public void Auto_shrink_finds_a_size_that_fits()
    {
        var layout = new TextLayout();
        var box = new Rect(0, 0, 300, 90);
        var size = layout.FitSize(Font.Default, Sentence, 60, 10, box, wrap: true);
        layout.Build(Font.Default, Sentence, size, box, HorizontalAlignment.Left, VerticalAlignment.Top, wrap: true);

        // The upper bound is one below the starting 60, so a result that did not shrink fails.
        Assert.InRange(size, 10, 59);
        Assert.True(layout.Height <= box.Height);
    }

    [Fact]
    public void A_label_lays_out_only_when_its_text_or_rectangle_changes()
    {
        using var scene = new TestScene();
        var canvas = scene.CreateCanvas();
        var label = UIBuilder.CreateLabel(canvas.SceneObject, "Label", Sentence, 40, Color.Black);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));

        for (var i = 0; i < 10; i++)
        {
            scene.Frame();
        }
        var steady = label.LayoutCount;
        // Setting an equal text must not mark the label as changed.
        label.Text = Sentence;
        scene.Frame();
        var sameText = label.LayoutCount;
        label.Text = "Ёлка";
        scene.Frame();
        var newText = label.LayoutCount;
        label.RectTransform.SizeDelta = new Vector2(500, 300);
        scene.Frame();

        Assert.Equal(1, steady);
        Assert.Equal(1, sameText);
        Assert.Equal(2, newText);
        Assert.Equal(3, label.LayoutCount);
        // One quad for each of the four letters of Ёлка, counted for the last frame alone.
        Assert.Equal(4, scene.Graphics.Counters.Quads);
    }
}
