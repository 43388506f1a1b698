using static Quiltora.Game.Tests.Playing.GameScreen;
using Quiltora.Game.Tools;

namespace Quiltora.Game.Tests.Playing;

/// <summary>The tray shows the pieces in one shuffled order, and a card that comes back takes its own place in it.</summary>
public sealed class TrayOrderTests
{
    [Theory]
    [InlineData(1, 7)]
    [InlineData(4, 2024)]
    public void The_tray_shows_every_piece_of_every_layer_in_a_fresh_shuffle(int artwork, int seed)
    {
        using var screen = new GameScreen(seed).Open(artwork);
        var authored = screen.Puzzle.PuzzlePieces;
        var tray = screen.Tray();

        Assert.Equal(Names(GameScreen.Screen.randomList), Names(tray));
        Assert.Equal(Names(authored).Order(), Names(tray).Order());
        Assert.NotEqual(authored, tray);
        // Pieces of layers not open yet are in the tray too, mixed in with the open layer's.
        Assert.Contains(tray, p => !p.IsActive);
        Assert.Contains(tray, p => p.IsActive);
    }

    [Fact]
    public void A_shuffle_puts_each_element_in_each_slot_equally_often()
    {
        // Five elements, 20 000 seeded shuffles: each of the 25 (element, slot) pairs is expected
        // 4 000 times. A shuffle that never leaves an element in place, or one that swaps with any
        // slot at every step, lands far outside these bounds.
        const int n = 5, runs = 20_000;
        var counts = new int[n, n];
        ListExtension.UseRandom(new Random(11));
        try
        {
            for (var r = 0; r < runs; r++)
            {
                var list = Enumerable.Range(0, n).ToList();
                list.Shuffle();
                for (var slot = 0; slot < n; slot++)
                {
                    counts[list[slot], slot]++;
                }
            }
        }
        finally
        {
            ListExtension.UseRandom(new Random());
        }
        for (var element = 0; element < n; element++)
        {
            for (var slot = 0; slot < n; slot++)
            {
                Assert.InRange(counts[element, slot], 3_800, 4_200);
            }
        }
    }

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
