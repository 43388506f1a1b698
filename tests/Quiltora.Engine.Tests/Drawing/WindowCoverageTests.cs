/*
 * Plays frames of quads into a WindowCoverage and checks whether it reports the window as covered.
 * Begin takes the 100 by 80 window, Add gets a row's draws in order, and only then is Covered
 * compared with the row's verdict. Order matters: a blended quad before the cover spoils it, while
 * one after it does not.
 */
namespace Quiltora.Engine.Tests.Drawing;

/// <summary>A frame's clear is left out only when opaque quads write every window pixel before anything blends.</summary>
public sealed class WindowCoverageTests
{
    private const int W = 100;
    private const int H = 80;

    public readonly record struct Draw(Quad Quad, bool Opaque, RectInt? Clip = null);

    private static Draw Opaque(float x, float y, float w, float h, RectInt? clip = null) => new(Quad.FromRect(x, y, w, h), true, clip);

    private static Draw Blended(float x, float y, float w, float h) => new(Quad.FromRect(x, y, w, h), false);

    /// <summary>
    /// The 0.6 row ends its quad at x = 99.4, short of the last column's centre at 99.5, so one
    /// column stays open.
    /// </summary>
    public static TheoryData<string, Draw[], bool> Frames() => new()
    {
        { "one opaque quad over the window", [Opaque(0, 0, W, H)], true },
        { "larger than the window", [Opaque(-10, -10, W + 20, H + 20)], true },
        { "a backdrop drawn in bands around a held picture, then the picture", Backdrop(new RectInt(20, 10, 60, 50)), true },
        { "the bands without the picture", Backdrop(new RectInt(20, 10, 60, 50))[..^1], false },
        { "a blended quad first", [Blended(10, 10, 5, 5), Opaque(0, 0, W, H)], false },
        { "blended art after the cover", [Opaque(0, 0, W, H), Blended(10, 10, 5, 5)], true },
        { "a column left out", [Opaque(0, 0, W - 1, H)], false },
        { "half a pixel short: that column's centres are not covered", [Opaque(0, 0, W - 0.6f, H)], false },
        { "two halves", [Opaque(0, 0, W, H / 2), Opaque(0, H / 2, W, H / 2)], true },
        { "a clip that keeps part of the quad", [Opaque(0, 0, W, H, new RectInt(0, 0, W, H - 1))], false },
        { "nothing drawn", [], false },
    };

    /// <summary>
    /// With the hole at (20, 10) sized 60 by 50, the bands hold 1000, 2000, 1000 and 1000 pixels
    /// and the picture 3000: the window's 8000, without overlap. The picture must stay last,
    /// because Frames drops it with [..^1].
    /// </summary>
    private static Draw[] Backdrop(RectInt hole)
    {
        var full = Quad.FromRect(0, 0, W, H);
        return
        [
            new(full, true, new RectInt(0, 0, W, hole.Y)),
            new(full, true, new RectInt(0, hole.YMax, W, H - hole.YMax)),
            new(full, true, new RectInt(0, hole.Y, hole.X, hole.Height)),
            new(full, true, new RectInt(hole.XMax, hole.Y, W - hole.XMax, hole.Height)),
            new(Quad.FromRect(hole.X, hole.Y, hole.Width, hole.Height), true),
        ];
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_clear_is_hidden_only_under_opaque_quads_over_every_pixel(string frame, Draw[] draws, bool hidden)
    {
        var coverage = new WindowCoverage();
        coverage.Begin(W, H);
        foreach (var d in draws)
        {
            coverage.Add(d.Quad, d.Opaque, d.Clip);
        }
        Assert.True(coverage.Covered == hidden, frame);
    }

    [Fact]
    public void A_turned_quad_counts_for_nothing()
    {
        var coverage = new WindowCoverage();
        coverage.Begin(W, H);
        // Overhangs the window by 50 on each side, so it still spans every pixel once a corner
        // moves by 1; only its slanted edge can be the reason it is refused.
        var q = Quad.FromRect(-50, -50, W + 100, H + 100);
        coverage.Add(q with { TopLeft = q.TopLeft + new System.Numerics.Vector2(1, 0) }, opaque: true, clip: null);
        Assert.False(coverage.Covered);
        Assert.True(coverage.Open);
    }
}
