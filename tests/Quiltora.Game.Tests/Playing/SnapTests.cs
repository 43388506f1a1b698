/*
 * Drags pieces to exact world points and checks when they snap, when the paint follows and what
 * the end-of-drag event reports. PullOut lifts a card out of the tray and leaves the pointer
 * pressed, so the test makes the deciding move and the release itself. The picture rides DragLift
 * above the pointer, so PointerFor and PictureAt convert between the two. Snap and paint are
 * separate moments, and the tests step the clock to either side of the half second between them.
 */
using System.Numerics;
using Quiltora.Game.Authoring;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Playing;

/// <summary>Where a dragged piece snaps, and the half second between the snap and the paint.</summary>
public sealed class SnapTests : IDisposable
{
    private readonly GameScreen screen = new GameScreen(seed: 21).Open(1);
    /// <summary>
    /// Whether the piece was painted is noted when the event fires, so a paint that came later
    /// could not hide a wrong order.
    /// </summary>
    private readonly List<(PuzzlePiece Piece, bool Painted)> ended = new();

    public SnapTests() => DraggablePuzzlePiece.OnEndDragEvent += p => ended.Add((p, p.IsPainted));

    public void Dispose() => screen.Dispose();

    private static DraggablePuzzlePiece Dragged => PuzzleGameController.Instance!.draggablePuzzlePiece;

    private float Height => screen.Game.World.Input.ScreenSize.Y;

    /// <summary>The pointer that puts the dragged picture (which sits above the pointer) at a world point.</summary>
    private static Vector2 PointerFor(Vector2 picture) => GameScreen.OnScreen(new Vector3(picture.X, picture.Y - PlayfieldBuilder.DragLift, 0));

    private static Vector2 PlaceOf(PuzzlePiece piece) => new(piece.SceneObject.Position.X, piece.SceneObject.Position.Y);

    /// <summary>
    /// The reverse of PointerFor: from a screen point to where the picture would be drawn in the
    /// world.
    /// </summary>
    private static Vector2 PictureAt(Vector2 pointer)
    {
        var world = Quiltora.Engine.Camera.Main!.ScreenToWorldPoint(new Vector3(pointer, 0));
        return new Vector2(world.X, world.Y + PlayfieldBuilder.DragLift);
    }

    /// <summary>
    /// A waiting piece whose card, pulled straight up just past the tray's line, keeps its picture
    /// well away from its place, so only the test's own move can bring it near.
    /// </summary>
    private (PuzzlePiece Piece, Vector2 Lifted) PullOut(PuzzlePiece? except = null)
    {
        foreach (var piece in screen.Puzzle.PuzzlePieces.Where(p => p.IsActive && p != except).ToList())
        {
            var from = Autoplayer.Centre(screen.Player.BringIntoView(piece).SceneObject);
            var lifted = new Vector2(from.X, Height * 0.26f);
            var low = PictureAt(new Vector2(from.X, Height * 0.2f));
            var high = PictureAt(lifted);
            var place = PlaceOf(piece);
            // The pull goes straight up, so the closest the picture comes to its place is at the
            // place's own height, held between the two ends. With ends at -6 and -4, a place at
            // height 2 is measured from -4. Over 5 units leaves a margin beyond the snapping
            // distance of 3.
            var nearest = Math.Clamp(place.Y, low.Y, high.Y);
            if (Vector2.Distance(place, new Vector2(low.X, nearest)) > 5)
            {
                // The pointer stays down on return, and the caller has to release it.
                screen.Game.Driver.Drag(from, lifted, frames: 6, release: false);
                Assert.True(Dragged.SceneObject.ActiveSelf, "the piece was not pulled out");
                Assert.Same(piece, Dragged.piece);
                return (piece, lifted);
            }
        }
        throw new Xunit.Sdk.XunitException("no waiting piece lies away from the tray's line");
    }

    /// <summary>
    /// The last two cases show that the straight-line distance counts, not each axis alone: 2.05
    /// both ways is about 2.90 and snaps, while 2.2 both ways is about 3.11 and does not, though
    /// each part is below 3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 0f, true)]
    [InlineData(3.1f, 0f, false)]
    [InlineData(0f, 2.9f, true)]
    [InlineData(0f, -3.1f, false)]
    [InlineData(-2.05f, 2.05f, true)]
    [InlineData(2.2f, -2.2f, false)]
    public void The_picture_snaps_within_three_world_units_of_its_place(float dx, float dy, bool snaps)
    {
        var (piece, _) = PullOut();
        var at = PlaceOf(piece) + new Vector2(dx, dy);
        screen.Game.Driver.Move(PointerFor(at));
        // Longer than the half-second wait, with the pointer still down, so a snapped piece is
        // painted without a release.
        screen.Game.Driver.StepSeconds(0.6f);

        Assert.Equal(snaps, piece.IsPainted);
        screen.Game.Driver.Release();
        screen.Game.Driver.Step(2);
        Assert.False(Dragged.SceneObject.ActiveSelf);
        // Exactly one ending is expected: the later release must not report a snapped piece again.
        Assert.Equal([(piece, snaps)], ended);
        Assert.Equal(snaps ? 0 : 1, GameScreen.Screen.InGamePuzzlePieces.Count(c => c.Piece == piece));
        Assert.Equal($"{(snaps ? 1 : 0)} / {screen.Puzzle.PiecesCount}", GameScreen.Screen.counter.Text);
    }

    [Fact]
    public void A_snapped_piece_is_painted_half_a_second_later_though_the_pointer_lets_go_at_once()
    {
        var (piece, _) = PullOut();
        screen.Game.Driver.Move(PointerFor(PlaceOf(piece) + new Vector2(1, 0)));
        screen.Game.Driver.Release();
        screen.Game.Driver.Move(new Vector2(10, 10));
        // Together with the 0.2 seconds below this steps to either side of the half second:
        // unpainted at 0.4, painted at 0.6.
        screen.Game.Driver.StepSeconds(0.4f);
        Assert.False(piece.IsPainted);
        Assert.Empty(ended);
        // The picture sits on its place while it waits, wherever the pointer went.
        Assert.Equal(PlaceOf(piece), new Vector2(Dragged.sprite.SceneObject.Position.X, Dragged.sprite.SceneObject.Position.Y));

        screen.Game.Driver.StepSeconds(0.2f);
        Assert.True(piece.IsPainted);
        Assert.Equal([(piece, true)], ended);
    }

    [Fact]
    public void A_second_drag_inside_the_wait_paints_the_snapped_piece_at_once_and_drags_the_new_one()
    {
        var (first, _) = PullOut();
        screen.Game.Driver.Move(PointerFor(PlaceOf(first) + new Vector2(0.5f, 0)));
        var snappedAt = screen.Game.World.Clock.Time;
        screen.Game.Driver.Step(3);
        Assert.False(first.IsPainted);
        screen.Game.Driver.Release();

        // The first piece is unpainted and still waiting, so it has to be excluded or it could be
        // chosen again.
        var (second, lifted) = PullOut(except: first);
        // Proves that the second drag began inside the wait. Any later, the timer alone could have
        // painted the first piece and the test would show nothing.
        Assert.InRange(screen.Game.World.Clock.Time - snappedAt, 0.05, 0.45);
        Assert.True(first.IsPainted, "the snapped piece popped back out of its place");
        Assert.Equal([(first, true)], ended);
        Assert.DoesNotContain(GameScreen.Screen.InGamePuzzlePieces, c => c.Piece == first);
        Assert.Equal($"1 / {screen.Puzzle.PiecesCount}", GameScreen.Screen.counter.Text);

        // The new drag is an ordinary one: it follows the pointer and its card comes back at release.
        Assert.Same(second, Dragged.piece);
        screen.Game.Driver.Move(lifted + new Vector2(0, 40));
        // PictureAt adds the lift, so it is taken off again to leave the world point under the
        // pointer itself.
        var followed = PictureAt(lifted + new Vector2(0, 40)) - new Vector2(0, PlayfieldBuilder.DragLift);
        Assert.True(Vector2.Distance(followed, Dragged.mousePosition) < 0.1f, $"{Dragged.mousePosition} is not under the pointer at {followed}");
        screen.Game.Driver.Release();
        screen.Game.Driver.Step(2);
        Assert.False(second.IsPainted);
        Assert.Single(GameScreen.Screen.InGamePuzzlePieces, c => c.Piece == second);
        // Each drag ends once and in order: the first painted by the start of the second, the
        // second unpainted at its release.
        Assert.Equal([(first, true), (second, false)], ended);
    }
}
