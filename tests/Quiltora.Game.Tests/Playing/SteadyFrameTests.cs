using System.Numerics;
using Quiltora.Game.Audio;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Playing;

/// <summary>
/// A frame in which nothing new happens allocates nothing: the collector then never pauses a
/// drag or the gallery.
/// </summary>
public sealed class SteadyFrameTests
{
    /// <summary>Bytes each frame allocated while <paramref name="frame"/> ran once a frame.</summary>
    private static List<long> Allocations(GameScreen game, int frames, Action<int> frame)
    {
        // The store writes on a wall-clock delay; a save is something new, so it is done first.
        game.Game.Store.Flush();
        var bytes = new List<long>(frames);
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame(i);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return bytes;
    }

    [Fact]
    public async Task A_held_drag_and_a_waiting_game_allocate_nothing_a_frame()
    {
        using var game = new GameScreen(seed: 3).Open();
        var driver = game.Game.Driver;
        driver.StepSeconds(3); // the tray has filled
        // The clips come from workers on the wall clock, the music after the previews: on a busy
        // machine a track could reach its record in any frame below.
        await SoundController.Instance!.ClipsRendered.WaitAsync(TimeSpan.FromMinutes(1));
        driver.StepSeconds(1); // the clips reach their records and the music starts

        Assert.All(Allocations(game, 60, _ => driver.Step()), b => Assert.Equal(0, b));

        // A card pulled out and the piece moved to and fro over the picture, never near its place.
        var piece = game.Tray().First(p => p.IsActive);
        var far = game.Puzzle.PuzzlePieces.OrderByDescending(p => Vector2.Distance(GameScreen.OnScreen(p.SceneObject.Position), GameScreen.OnScreen(piece.SceneObject.Position))).First();
        var from = Autoplayer.Centre(game.Player.BringIntoView(piece).SceneObject);
        var to = Autoplayer.PointerOverPlace(far);
        PuzzlePiece? dragged = null;
        void Started(PuzzlePiece p) => dragged = p;
        DraggablePuzzlePiece.OnStartDragEvent += Started;
        driver.Drag(from, Autoplayer.PullOut(GameScreen.Screen, from, to), frames: 8, release: false);
        DraggablePuzzlePiece.OnStartDragEvent -= Started;
        Assert.Same(piece, dragged);
        void Sway(int i) => driver.Move(to + new Vector2(MathF.Sin(i * 0.3f) * 20, MathF.Cos(i * 0.2f) * 12));
        for (var i = 0; i < 30; i++)
        {
            Sway(i); // the first moves may fill caches the drag keeps
        }

        Assert.All(Allocations(game, 90, Sway), b => Assert.Equal(0, b));
        driver.Release();
    }
}
