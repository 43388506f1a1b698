using System.Collections;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Shown while a game is prepared: its bar follows the piece tray filling up, and it closes
/// itself when the game reports that loading has finished.
/// </summary>
public sealed class UILoading : UserInterface
{
    public UIRectSizeProgressBar progressBar = null!;

    /// <summary>Shows the artwork being opened; optional.</summary>
    public Image? preview;

    public override void Open()
    {
        base.Open();
        var puzzle = PuzzleGameController.PuzzleInfo;
        progressBar.Init(0, puzzle?.piecesCount ?? 0);
        if (preview != null)
        {
            preview.Sprite = puzzle?.Info is { } info ? info.PreviewSprite : null;
        }
        StartRoutine(Loading());
        PuzzleGameController.OnLoaded -= OnGameStarted;
        PuzzleGameController.OnLoaded += OnGameStarted;
    }

    protected override void OnDestroy() => PuzzleGameController.OnLoaded -= OnGameStarted;

    private void OnGameStarted() => Close();

    private IEnumerator Loading()
    {
        while (SceneObject.ActiveSelf)
        {
            progressBar.SetNewValue(UIGame.Instance?.ActivePuzzlesPiecesCount ?? 0);
            yield return null;
        }
    }
}
