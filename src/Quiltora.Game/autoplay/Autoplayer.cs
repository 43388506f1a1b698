using System.Collections;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Authoring;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Autoplay;

/// <summary>
/// A built-in player that plays through the real pointer input, like a person at the mouse: it
/// presses the gallery's play button, pulls each waiting piece's card out of the tray and drags it
/// onto its place, presses next at the finish and goes on with the next artwork. It writes the
/// input before each frame step.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Pointer steps per drag; at 60 frames a second a drag takes about a third of a second.</summary>
    private const int DragFrames = 20;

    private readonly IEnumerator script;
    private bool loaded;
    private bool finished;

    public Autoplayer()
    {
        script = Play();
        PuzzleGameController.OnStart += () => loaded = finished = false;
        PuzzleGameController.OnLoaded += () => loaded = true;
        PuzzleGameController.OnGameFinished += () => finished = true;
    }

    /// <summary>Artworks finished by this player.</summary>
    public int Finished { get; private set; }

    private World World => World.RequireCurrent();

    private InputState Input => World.Input;

    /// <summary>Writes this frame's input; call once before each frame step.</summary>
    public void Tick(World world) => script.MoveNext();

    private IEnumerator Play()
    {
        // Let the gallery open and the first frames settle.
        for (var i = 0; i < 30; i++)
        {
            yield return null;
        }
        while (true)
        {
            foreach (var step in OpenCurrentArtwork())
            {
                yield return step;
            }
            foreach (var step in PlayOpenGame())
            {
                yield return step;
            }
        }
    }

    private IEnumerable<object?> OpenCurrentArtwork()
    {
        while (PuzzleGameController.Instance is not { } game || !game.SceneObject.ActiveSelf)
        {
            // A window over the gallery (the rating prompt) is dismissed with the back key, as a player would.
            if (UIController.Instance?.FrontWindowCanBeClosed() is { } front && front is not UIMain)
            {
                Input.SetKey(Key.Escape, true);
                yield return null;
                Input.SetKey(Key.Escape, false);
                for (var i = 0; i < 20; i++)
                {
                    yield return null;
                }
                continue;
            }
            var play = FindButton<UIMain>(MainMenuNames.PlayButton);
            if (play == null && UIController.Instance?.GetUI(typeof(UIMain)) == null)
            {
                // A scene without a gallery (a test scene): open the first unfinished artwork directly.
                var next = Gameplay.PlayersPuzzleController.Instance?.Puzzles.FirstOrDefault(p => !p.IsDone) ?? Gameplay.PlayersPuzzleController.Instance?.Puzzles.FirstOrDefault();
                if (next != null)
                {
                    PuzzleGameController.Instance?.OpenGame(next);
                }
            }
            else if (play != null)
            {
                foreach (var step in Click(Centre(play.SceneObject)))
                {
                    yield return step;
                }
            }
            yield return null;
        }
        // Wait for the tray to fill.
        while (!loaded)
        {
            if (PuzzleGameController.Instance is not { } g || !g.SceneObject.ActiveSelf)
            {
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerable<object?> PlayOpenGame()
    {
        var screen = UIGame.Instance!;
        var idleFrames = 0;
        while (PuzzleGameController.Instance is { } game && game.SceneObject.ActiveSelf)
        {
            if (finished)
            {
                Finished++;
                // Give the finish a moment, as a player would, then go on.
                for (var i = 0; i < 60; i++)
                {
                    yield return null;
                }
                foreach (var step in Click(Centre(screen.nextBtn.SceneObject)))
                {
                    yield return step;
                }
                for (var i = 0; i < 30; i++)
                {
                    yield return null;
                }
                yield break;
            }
            var card = FindWaitingCard(screen);
            if (card == null)
            {
                // The waiting piece's card is outside the visible part of the tray: turn the wheel over it.
                Input.MovePointer(Centre(screen.scroll.SceneObject));
                Input.AddWheel(WheelTowardsWaitingCard(screen));
                yield return null;
                if (++idleFrames > 600)
                {
                    PlatformLog.Warning("The autoplayer found no piece to place; closing the game.");
                    PuzzleGameController.Instance?.CloseGame();
                    yield break;
                }
                continue;
            }
            idleFrames = 0;
            foreach (var step in DragCardToPlace(card))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<object?> DragCardToPlace(UIPuzzlePiece card)
    {
        var piece = card.Piece!;
        var from = Centre(card.SceneObject);
        var to = PointerOverPlace(piece);
        var lift = PullOut(UIGame.Instance!, from, to);
        Input.MovePointer(from);
        Input.SetPointerButton(true);
        yield return null;
        for (var i = 1; i <= DragFrames / 2; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, lift, i / (float)(DragFrames / 2)));
            yield return null;
        }
        for (var i = 1; i <= DragFrames; i++)
        {
            Input.MovePointer(Vector2.Lerp(lift, to, i / (float)DragFrames));
            yield return null;
        }
        // Hold still over the place until the piece has snapped and been painted.
        for (var i = 0; i < 45 && !piece.IsPainted; i++)
        {
            yield return null;
        }
        Input.SetPointerButton(false);
        yield return null;
        yield return null;
    }

    /// <summary>A card in the visible part of the tray whose piece waits to be placed.</summary>
    private static UIPuzzlePiece? FindWaitingCard(UIGame screen)
    {
        foreach (var card in screen.InGamePuzzlePieces)
        {
            if (card.Piece is { IsActive: true } && InView(screen, card))
            {
                return card;
            }
        }
        return null;
    }

    /// <summary>The wheel turn that brings the first waiting piece's card towards the middle of the tray.</summary>
    private static float WheelTowardsWaitingCard(UIGame screen)
    {
        foreach (var card in screen.InGamePuzzlePieces)
        {
            if (card.Piece is { IsActive: true })
            {
                return WheelTowards(screen, card);
            }
        }
        return -1f;
    }

    /// <summary>
    /// Where a drag from a card goes first so that it pulls the piece out of the tray: up above
    /// the bottom fifth of the window, or in a landscape window left off the tray's column.
    /// </summary>
    public static Vector2 PullOut(UIGame screen, Vector2 from, Vector2 to)
    {
        if (screen.scroll.Vertical)
        {
            var tray = screen.scroll.SceneObject.GetComponent<RectTransform>()!.WorldRect;
            return new Vector2(Math.Min(to.X, tray.X - 0.05f * tray.Width - 8), from.Y);
        }
        return new Vector2(from.X, Math.Max(to.Y, World.RequireCurrent().Input.ScreenSize.Y * 0.3f));
    }

    /// <summary>The card is wholly inside the visible part of the tray, where a press reaches it.</summary>
    public static bool InView(UIGame screen, UIPuzzlePiece card)
    {
        if (!card.SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        var viewport = screen.scroll.Viewport.WorldRect;
        var rect = card.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        return screen.scroll.Vertical
            ? rect.Y >= viewport.Y && rect.YMax <= viewport.YMax
            : rect.X >= viewport.X && rect.XMax <= viewport.XMax;
    }

    /// <summary>The wheel turn that moves the card towards the middle of the tray.</summary>
    public static float WheelTowards(UIGame screen, UIPuzzlePiece card)
    {
        var viewport = screen.scroll.Viewport.WorldRect;
        var centre = Centre(card.SceneObject);
        if (screen.scroll.Vertical)
        {
            // Cards lower down come up as the content moves up.
            return centre.Y < viewport.Center.Y ? -1f : 1f;
        }
        return centre.X > viewport.Center.X ? -1f : 1f;
    }

    private IEnumerable<object?> Click(Vector2 at)
    {
        Input.MovePointer(at);
        yield return null;
        Input.SetPointerButton(true);
        yield return null;
        Input.SetPointerButton(false);
        yield return null;
    }

    /// <summary>Where the pointer must be for the dragged picture, which sits above it, to cover the piece's place.</summary>
    public static Vector2 PointerOverPlace(PuzzlePiece piece)
    {
        var place = piece.SceneObject.Position - new Vector3(0, PlayfieldBuilder.DragLift, 0);
        var screenPoint = Camera.Main!.WorldToScreenPoint(place);
        return new Vector2(screenPoint.X, screenPoint.Y);
    }

    /// <summary>The centre of a UI object in window pixels from the bottom-left.</summary>
    public static Vector2 Centre(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    private static Button? FindButton<TWindow>(string name) where TWindow : UserInterface
    {
        var window = UIController.Instance?.GetUI<TWindow>();
        if (window == null || !window.IsOpen)
        {
            return null;
        }
        foreach (var button in window.SceneObject.GetComponentsInChildren<Button>())
        {
            if (button.SceneObject.Name == name)
            {
                return button;
            }
        }
        return null;
    }
}
