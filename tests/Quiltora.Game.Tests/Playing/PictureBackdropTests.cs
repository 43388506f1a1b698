using Quiltora.Engine;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// The picture's one image holds the backdrop's pixels beneath it, so it is written over instead
/// of blended and the backdrop leaves its area out: the frame must look as it did with the
/// picture blended over the whole backdrop.
/// </summary>
public sealed class PictureBackdropTests
{
    private const int StrayPixels = 8;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_picture_holds_the_backdrop_beneath_it_and_the_frame_looks_the_same(int width, int height)
    {
        using var game = new GameScreen(seed: 7, window: (width, height)).Open();
        var graphics = ((HeadlessBackend)game.Game.Host.Backend).Graphics;
        game.Game.Driver.StepSeconds(1f);
        var composite = game.Puzzle.GetComponent<CompositeGroup>()!;
        var backdrop = composite.Backdrop;
        Assert.NotNull(backdrop);

        var held = Paint(game, graphics, composite, out var unblended);
        Assert.Single(graphics.TargetsShown);
        // The backdrop around the picture and the picture's image are both written over.
        Assert.True(unblended >= (long)width * height * 9 / 10, $"{unblended} of {width * height} pixels written over");

        composite.Backdrop = null;
        var blended = Paint(game, graphics, composite, out _);
        // Blended in another order, a few pixels round differently, by a level or two. The second
        // frame is the next one: on a busy machine a stray pixel or two has been seen to differ
        // more, where a wrong backdrop would differ over thousands.
        Assert.InRange(FramePainter.Compare(held, blended, above: 2).PixelsDiffering, 0, StrayPixels);

        // A theme's colour for the backdrop reaches the picture's image too, without being told.
        composite.Backdrop = backdrop;
        Paint(game, graphics, composite, out _);
        backdrop!.Color = new Color(0.8f, 0.9f, 1f);
        var tinted = Paint(game, graphics, composite, out _, redraw: false);
        composite.Backdrop = null;
        var tintedBlended = Paint(game, graphics, composite, out _);
        Assert.InRange(FramePainter.Compare(tinted, tintedBlended, above: 2).PixelsDiffering, 0, StrayPixels);
    }

    [Fact]
    public void A_backdrop_faded_or_turned_off_is_blended_over_as_before()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = ((HeadlessBackend)game.Game.Host.Backend).Graphics;
        game.Game.Driver.StepSeconds(1f);
        var composite = game.Puzzle.GetComponent<CompositeGroup>()!;
        var backdrop = composite.Backdrop!;

        backdrop.Color = backdrop.Color with { A = 0.5f };
        Paint(game, graphics, composite, out var faded);
        backdrop.Color = backdrop.Color with { A = 1f };
        backdrop.Enabled = false;
        Paint(game, graphics, composite, out var off);
        backdrop.Enabled = true;
        Paint(game, graphics, composite, out var held);

        // Only the held backdrop makes the picture's image opaque.
        Assert.True(faded < held && off < held, $"written over: faded {faded}, off {off}, held {held}");
    }

    // One frame recorded and painted; the picture's image drawn again unless the test asks to see whether it notices by itself.
    private static byte[] Paint(GameScreen game, HeadlessGraphics graphics, CompositeGroup composite, out long unblended, bool redraw = true)
    {
        if (redraw)
        {
            composite.Invalidate();
        }
        graphics.Record = true;
        game.Game.Driver.Step();
        graphics.Record = false;
        unblended = graphics.Counters.UnblendedPixels;
        return FramePainter.Paint(graphics);
    }
}
