using static Quiltora.Game.Tests.Playing.GameScreen;

namespace Quiltora.Game.Tests.Playing;

/// <summary>The tray shows the pieces in one shuffled order, and a card that comes back takes its own place in it.</summary>
public sealed class TrayOrderTests
{
    [Fact]
    public void Place_a_drop_d_place_d_drop_b_keeps_b_between_its_neighbours()
    {
        using var screen = new GameScreen(seed: 3).Open(1);
        var tray = screen.Tray();
        var a = tray.First(p => p.IsActive);
        var b = tray[tray.IndexOf(a) + 1];
        var d = tray.Skip(tray.IndexOf(b) + 1).First(p => p.IsActive);

        screen.Place(a);
        screen.DropAway(d);
        Assert.Equal(Names(screen.InShuffledOrder(screen.Tray())), Names(screen.Tray()));
        screen.Place(d);
        screen.DropAway(b);

        var after = screen.Tray();
        Assert.Equal(Names(screen.InShuffledOrder(after)), Names(after));
        Assert.Equal(Names(tray.Where(p => p != a && p != d)), Names(after));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    public void After_any_mix_of_placed_and_dropped_pieces_the_tray_stays_in_shuffled_order(int seed)
    {
        using var screen = new GameScreen(seed).Open(1);
        var play = new Random(seed);
        for (var round = 0; round < 25 && !screen.Finished; round++)
        {
            var tray = screen.Tray();
            var waiting = tray.Where(p => p.IsActive).ToList();
            var place = waiting.Count > 0 && play.Next(2) == 0;
            var piece = place ? waiting[play.Next(waiting.Count)] : tray[play.Next(tray.Count)];
            if (place)
            {
                screen.Place(piece);
            }
            else
            {
                screen.DropAway(piece);
            }
            screen.Game.Driver.Step();

            var now = screen.Tray();
            var what = $"round {round}: {(place ? "placed" : "dropped")} {piece.SceneObject.Name}";
            Assert.True(screen.InShuffledOrder(now).SequenceEqual(now), what);
            Assert.Equal(Names(tray.Where(p => !p.IsPainted)), Names(now));
            Assert.Equal(now.Count, GameScreen.Screen.InGamePuzzlePieces.Count);
        }
    }
}
