using Quiltora.Game.Audio;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Playing;

/// <summary>A drop that misses its place says so: the card shakes gently as it comes back, with a soft sound.</summary>
public sealed class NearMissTests
{
    private static bool Played(string name) => SoundController.Instance!.inGameItems.Any(s => s.SceneObject.Name == name && s.IsPlaying);

    [Fact]
    public void A_drop_that_does_not_snap_shakes_its_card_back_in_the_tray_with_a_soft_sound_and_a_snap_does_neither()
    {
        using var screen = new GameScreen(seed: 7).Open(1);
        var miss = (AudioItem)AudioDatabase.Instance.GetById(AudioDatabase.Instance.GetBinding(DraggablePuzzlePiece.MissBinding))!;
        Assert.True(screen.Game.Driver.StepUntil(() => miss.Clip != null, 600), "the miss sound was never made");
        // A sound's source is named after its asset name.
        var source = ((Quiltora.Game.Database.DBItem)miss).Name;

        var placed = screen.Tray().First(p => p.IsActive);
        screen.Place(placed);
        Assert.False(Played(source));

        var missed = screen.Tray().First(p => p.IsActive && p != placed);
        screen.DropAway(missed);
        Assert.True(Played(source), "no sound for the miss");
        var face = screen.CardOf(missed).img.SceneObject;
        var offsets = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            offsets.Add(face.Position.X);
            screen.Game.Driver.Step();
        }
        var rest = face.Position.X;
        var swing = offsets.Select(x => x - rest).ToList();
        // To both sides and back, gently, and it ends where the card lies.
        Assert.True(swing.Max() > 0.5f && swing.Min() < -0.5f, $"the card does not shake: {string.Join(", ", swing)}");
        Assert.True(swing.Max(Math.Abs) < UIPuzzlePiece.defaultSize.X * 0.25f, "the shake is not gentle");
        screen.Game.Driver.StepSeconds(0.5f);
        Assert.Equal(rest, face.Position.X);
    }
}
