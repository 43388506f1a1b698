using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// The picture (background, placed pieces, waiting outlines) reaches the window as one image,
/// drawn again only when something in it changes, and made again when the backend loses it.
/// </summary>
public sealed class CompositedPictureTests
{
    private static HeadlessGraphics Graphics(GameScreen game) => ((HeadlessBackend)game.Game.Host.Backend).Graphics;

    private static GameScreen OpenAt(int width, int height)
    {
        var game = new GameScreen(seed: 7).Open();
        var graphics = Graphics(game);
        graphics.Width = width;
        graphics.Height = height;
        game.Game.Driver.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        return game;
    }

    /// <summary>A quad of the picture's own pages drawn outside the tray (whose cards are clipped to it).</summary>
    private static bool OfPicture(DrawRecord d, HashSet<Texture> pages) => d.Clip == null && pages.Contains(d.Texture);

    private static HashSet<Texture> Pages(GameScreen game) =>
        game.Puzzle.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .SelectMany(r => new[] { r.Sprite, r.OutlineFill, r.OutlineEdge })
            .OfType<Sprite>()
            .Select(s => s.Texture)
            .ToHashSet();

    [Fact]
    public void The_picture_is_one_image_drawn_again_only_after_a_change_or_a_loss()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = Graphics(game);
        var group = game.Puzzle.GetComponent<CompositeGroup>();
        Assert.NotNull(group);
        graphics.Record = true;
        game.Game.Driver.Step();

        // Steady frames: the picture's sprites are not sent again, its one image is shown.
        var before = group!.Redraws;
        game.Game.Driver.Step(10);
        Assert.Equal(before, group.Redraws);
        var shown = Assert.Single(graphics.TargetsShown).Quad;
        Assert.Empty(graphics.TargetDraws);
        var pages = Pages(game);
        Assert.DoesNotContain(graphics.Draws, d => OfPicture(d, pages));

        // A snap changes the picture: it is drawn again, and then left alone.
        var piece = game.Tray().First(p => p.IsActive);
        game.Place(piece);
        game.Game.Driver.Step(30);
        var afterSnap = group.Redraws;
        Assert.True(afterSnap > before);
        game.Game.Driver.Step(10);
        Assert.Equal(afterSnap, group.Redraws);

        // The backend lost its offscreen images (a minimised window, say): the next frame draws the picture again and shows it.
        graphics.LoseTargets();
        game.Game.Driver.Step();
        Assert.Equal(afterSnap + 1, group.Redraws);
        Assert.Contains(graphics.TargetDraws, d => pages.Contains(d.Texture));
        Assert.Single(graphics.TargetsShown);

        // A resize mid-game: a new image of the new size, and the game goes on.
        graphics.Width = 720;
        graphics.Height = 1280;
        game.Game.Driver.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        game.Game.Driver.Step(3);
        var target = Assert.Single(graphics.TargetsShown).Target;
        Assert.True(target.Width > shown.TopRight.X - shown.TopLeft.X, $"{target} after the resize");
        game.Place(game.Tray().First(p => p.IsActive));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_shake_moves_the_picture_s_image_by_whole_pixels_without_drawing_it_again(int width, int height)
    {
        using var game = OpenAt(width, height);
        var graphics = Graphics(game);
        graphics.Record = true;
        game.Game.Driver.Step(3);
        var group = game.Puzzle.GetComponent<CompositeGroup>()!;
        var (made, redraws) = (graphics.TargetsMade, group.Redraws);
        var rest = Assert.Single(graphics.TargetsShown).Quad.TopLeft;

        // A snap's vibration shakes the picture.
        SoundController.Instance!.PlayVibration(1);
        var moves = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            game.Game.Driver.Step();
            var at = Assert.Single(graphics.TargetsShown).Quad.TopLeft;
            Assert.Equal(rest.Y, at.Y);
            Assert.Equal(MathF.Round(at.X), at.X);
            moves.Add(at.X - rest.X);
        }
        Assert.Contains(moves, d => d != 0);
        Assert.Equal(0, moves[^1]);
        Assert.Equal((made, redraws), (graphics.TargetsMade, group.Redraws));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_player_sees_the_same_picture_drawn_as_one_image(int width, int height)
    {
        using var game = OpenAt(width, height);
        var graphics = Graphics(game);
        // Some painted, some waiting: every kind of layer the picture has.
        foreach (var piece in game.Tray().Where(p => p.IsActive).Take(3).ToList())
        {
            game.Place(piece);
        }
        game.Game.Driver.StepSeconds(1f);
        graphics.Record = true;

        graphics.SupportsTargets = false;
        game.Game.Driver.Step();
        Assert.Empty(graphics.TargetsShown);
        var direct = FramePainter.Paint(graphics);

        graphics.SupportsTargets = true;
        game.Puzzle.GetComponent<CompositeGroup>()!.Invalidate();
        game.Game.Driver.Step();
        var rest = Assert.Single(graphics.TargetsShown).Quad.TopLeft;
        Assert.NotEmpty(graphics.TargetDraws);
        var drawn = graphics.TargetDraws.ToList();
        var composited = FramePainter.Paint(graphics);

        // The one image holds 8-bit pixels between the layers: a level or two at the pieces' soft edges.
        var (max, differing) = FramePainter.Compare(direct, composited);
        Assert.True(max <= 2, $"{differing} pixels differ, by up to {max} levels");

        // A shaken frame: the image drawn before, moved, against the layers drawn where they moved.
        var sound = SoundController.Instance!;
        sound.PlayVibration(1);
        var frames = 1;
        for (game.Game.Driver.Step(); Assert.Single(graphics.TargetsShown).Quad.TopLeft == rest; game.Game.Driver.Step())
        {
            frames++;
        }
        game.Game.Driver.Step(10);
        graphics.SupportsTargets = false;
        sound.PlayVibration(1);
        game.Game.Driver.Step(frames);
        var shakenDirect = FramePainter.Paint(graphics);
        graphics.SupportsTargets = true;
        sound.PlayVibration(1);
        game.Game.Driver.Step(frames);
        Assert.Empty(graphics.TargetDraws);
        Assert.NotEqual(rest, Assert.Single(graphics.TargetsShown).Quad.TopLeft);
        (max, differing) = FramePainter.Compare(shakenDirect, FramePainter.Paint(graphics, drawn));
        Assert.True(max <= 2, $"shaken: {differing} pixels differ, by up to {max} levels");
    }

    [Fact]
    public void The_backdrop_is_written_over_and_the_frame_blends_little_more_than_the_picture()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = Graphics(game);
        game.Game.Driver.Step();
        var window = (long)graphics.Width * graphics.Height;
        Assert.True(graphics.Counters.UnblendedPixels >= window, $"{graphics.Counters.UnblendedPixels} of {window} window pixels written over");
        // Blended: the picture's one image, the tray and the buttons; not layer upon layer.
        var blended = graphics.Counters.CoveredPixels - graphics.Counters.UnblendedPixels;
        Assert.True(blended < window, $"{blended} pixels blended in a {window}-pixel window");
    }

    [Fact]
    public void Without_offscreen_images_the_picture_draws_its_sprites_directly()
    {
        using var game = new GameScreen(seed: 7).Open();
        var graphics = Graphics(game);
        graphics.SupportsTargets = false;
        graphics.Record = true;
        game.Game.Driver.Step(2);
        Assert.Empty(graphics.TargetsShown);
        Assert.Contains(graphics.Draws, d => OfPicture(d, Pages(game)));
    }
}
