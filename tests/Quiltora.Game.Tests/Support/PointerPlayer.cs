using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.Tests.Support;

/// <summary>Plays the game screen through the pointer for tests: wheel the tray, pull cards, drop pieces.</summary>
public sealed class PointerPlayer(GameHarness game)
{
    private static UIGame Screen => UIGame.Instance!;

    /// <summary>Turns the wheel over the tray until the piece's card is in view.</summary>
    public UIPuzzlePiece BringIntoView(PuzzlePiece piece)
    {
        for (var i = 0; i < 400; i++)
        {
            var card = Screen.InGamePuzzlePieces.First(c => c.Piece == piece);
            if (Autoplayer.InView(Screen, card))
            {
                return card;
            }
            game.Driver.Input.MovePointer(Autoplayer.Centre(Screen.scroll.SceneObject));
            game.Driver.Wheel(Autoplayer.WheelTowards(Screen, card));
        }
        throw new InvalidOperationException($"The card of {piece.SceneObject.Name} never came into view.");
    }

    /// <summary>Pulls the piece's card up out of the tray, drags it over the place of <paramref name="target"/>, waits and lets go.</summary>
    public void DragOnto(PuzzlePiece piece, PuzzlePiece target)
    {
        var from = Autoplayer.Centre(BringIntoView(piece).SceneObject);
        var to = Autoplayer.PointerOverPlace(target);
        var lift = Autoplayer.PullOut(Screen, from, to);
        game.Driver.Drag(from, lift, frames: 8, release: false);
        for (var i = 1; i <= 12; i++)
        {
            game.Driver.Move(Vector2.Lerp(lift, to, i / 12f));
        }
        game.Driver.StepSeconds(0.6f);
        game.Driver.Release();
    }

    /// <summary>Places every waiting piece, layer after layer, until the picture is complete.</summary>
    public void PlaceAll(Func<bool> finished)
    {
        var puzzle = Screen.CurrentPuzzle!;
        while (!finished())
        {
            foreach (var piece in puzzle.PuzzlePieces.Where(p => p.IsActive).ToList())
            {
                DragOnto(piece, piece);
            }
        }
    }

    public void Click(SceneObject obj)
    {
        game.Driver.Click(Autoplayer.Centre(obj));
    }
}
