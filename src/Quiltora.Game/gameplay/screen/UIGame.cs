using System.Collections;
using System.Globalization;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Hints;
using Quiltora.Game.Services;
using Quiltora.Game.Tools;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The game screen: the tray of piece cards at the bottom, the counter, the hint, close and next
/// buttons, and the finished layout with the author credit and sharing.
/// </summary>
public sealed class UIGame : UserInterface
{
    public UIModeSwitcher mode = null!;
    public UIList items = null!;
    public ScrollView scroll = null!;
    public Button closeBtn = null!;
    public Button nextBtn = null!;
    public Button hintBtn = null!;
    public TextLabel counter = null!;
    public URLButtonWithText? authorBtn;
    public int OnGameFinishedSound;
    public float ScrollerSizeX;
    public Puzzle? CurrentPuzzle;
    [NotCopied] private readonly WaitForSeconds ms = new(0.05f);
    public List<UIPuzzlePiece> InGamePuzzlePieces = new();
    public List<PuzzlePiece> randomList = new();
    private RoutineHandle? hintShowingRoutine;
    private bool endDragAttached;

    /// <summary>The game screen of the window manager in use, asked on every access like the controllers.</summary>
    public static UIGame? Instance => UIController.Instance?.GetUI<UIGame>();

    public static ScrollView? Scroller => Instance?.scroll;

    /// <summary>The finished layout is up (credit, share and next), not the tray.</summary>
    public bool ShowsFinished => mode != null && mode.Mode == 1 && SceneObject.ActiveInHierarchy;

    public int ActivePuzzlesPiecesCount => items != null ? items.Count : 0;

    public IEnumerator Open(Puzzle currentPuzzle)
    {
        CurrentPuzzle = currentPuzzle;
        UIController.Instance?.OpenUI<UIGame>();
        InGamePuzzlePieces.Clear();
        ScrollerSizeX = scroll.Viewport.Size.X;
        randomList = PuzzleGameController.Instance?.TrayOrder(currentPuzzle) ?? Shuffled(currentPuzzle.PuzzlePieces);
        yield return null;
        for (var i = 0; i < randomList.Count; i++)
        {
            // Pieces placed in an earlier game have no card.
            if (randomList[i].IsPainted)
            {
                continue;
            }
            InitPuzzlePiece((UIPuzzlePiece)items.GetNext(), randomList[i]);
            yield return ms;
        }
        yield return null;
        mode.Mode = 0;
    }

    private static List<PuzzlePiece> Shuffled(List<PuzzlePiece> pieces)
    {
        var list = new List<PuzzlePiece>(pieces);
        list.Shuffle();
        return list;
    }

    private void InitPuzzlePiece(UIPuzzlePiece p, PuzzlePiece piece)
    {
        p.Init(piece);
        InGamePuzzlePieces.Add(p);
    }

    private void RemovePuzzlePiese(PuzzlePiece _puzzlePiece)
    {
        var card = CardOf(_puzzlePiece);
        if (card != null)
        {
            InGamePuzzlePieces.Remove(card);
            items.Remove(card);
        }
    }

    private UIPuzzlePiece? CardOf(PuzzlePiece piece)
    {
        foreach (var card in InGamePuzzlePieces)
        {
            if (card.Piece == piece)
            {
                return card;
            }
        }
        return null;
    }

    /// <summary>
    /// Puts a card for the piece back at its shuffled place: right after the tray cards whose
    /// pieces come earlier in the shuffle. A list index would not do, as the freed cards of
    /// painted pieces still count there. A piece never gets two cards: when one is already in the
    /// tray (a hint brought it back during the drag), that one is used.
    /// </summary>
    private UIPuzzlePiece ReturnCard(PuzzlePiece piece)
    {
        var existing = CardOf(piece);
        if (existing != null)
        {
            return existing;
        }
        var card = (UIPuzzlePiece)items.GetAfter(CardBefore(piece));
        InitPuzzlePiece(card, piece);
        return card;
    }

    /// <summary>The tray card whose piece comes last in the shuffle before <paramref name="piece"/>.</summary>
    private UIPuzzlePiece? CardBefore(PuzzlePiece piece)
    {
        var place = randomList.IndexOf(piece);
        UIPuzzlePiece? before = null;
        var best = -1;
        foreach (var card in InGamePuzzlePieces)
        {
            var other = card.Piece == null ? -1 : randomList.IndexOf(card.Piece);
            if (other < place && other > best)
            {
                best = other;
                before = card;
            }
        }
        return before;
    }

    private void UIPuzzlePiece_OnBeginDrag(PointerEventData eventData, UIItem card, PuzzlePiece piece)
    {
        DraggablePuzzlePiece.OnEndDragEvent -= DraggablePuzzlePiece_OnEndDragEvent;
        DraggablePuzzlePiece.OnEndDragEvent += DraggablePuzzlePiece_OnEndDragEvent;
        endDragAttached = true;
        HintsController.StopDragHint();
        RemovePuzzlePiese(piece);
    }

    private void DraggablePuzzlePiece_OnEndDragEvent(PuzzlePiece obj)
    {
        DraggablePuzzlePiece.OnEndDragEvent -= DraggablePuzzlePiece_OnEndDragEvent;
        endDragAttached = false;
        if (obj.IsPainted)
        {
            UpdateCounter();
        }
        else if (Exists(obj))
        {
            // The drop missed: the card says so as it comes back.
            ReturnCard(obj).Shake();
        }
    }

    private void UpdateCounter()
    {
        var painted = CurrentPuzzle?.ColoredPuzzlePieces ?? 0;
        var all = CurrentPuzzle?.PuzzlePieces.Count ?? 0;
        counter.Text = painted.ToString(CultureInfo.InvariantCulture) + " / " + all.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowHint()
    {
        if (hintShowingRoutine is { IsRunning: true })
        {
            return;
        }
        GoogleTools.LogEvent("ShowHint");
        hintShowingRoutine = StartRoutine(HintShowing());
    }

    private void HintRequest()
    {
        ShowHint();
        GoogleTools.LogEvent("PayedHint");
    }

    private IEnumerator HintShowing()
    {
        var puzzle = CurrentPuzzle;
        PuzzlePiece? target = null;
        if (puzzle != null && puzzle.GameLayers.TryGetValue(puzzle.currentLayer, out var layer))
        {
            foreach (var p in layer)
            {
                if (!p.IsPainted)
                {
                    target = p;
                    break;
                }
            }
        }
        if (target == null)
        {
            hintShowingRoutine = null;
            yield break;
        }
        var card = ReturnCard(target);
        var content = scroll.Content!;
        LayoutRebuilder.ForceRebuildImmediate(content);
        // The hand must start on a card the player can see: a card not wholly in view is
        // scrolled to the middle of the tray (as near as the tray's ends allow) first.
        if (!WhollyInView(card))
        {
            var start = content.AnchoredPosition;
            var shift = CentringShift(card);
            var goal = scroll.Vertical ? new Vector2(start.X, start.Y + shift) : new Vector2(start.X + shift, start.Y);
            var elapsed = 0f;
            while (elapsed < 1f)
            {
                elapsed += GameTime.DeltaTime;
                scroll.StopMovement();
                // With reduced motion the tray is there at once; the hand still comes after the same second.
                var t = SceneObject.World?.ReducedMotion == true ? 1f : Math.Clamp(elapsed, 0f, 1f);
                content.AnchoredPosition = Vector2.Lerp(start, goal, t);
                yield return null;
            }
        }
        // The tray holds still under the hand: a glide left from the player's last scroll ends here.
        scroll.StopMovement();
        HintsController.ShowDragHint(card.SceneObject, target.SceneObject);
        yield return null;
        hintShowingRoutine = null;
    }

    /// <summary>The axis the tray runs along: 0 across the bottom, 1 down the right-hand column.</summary>
    private int TrayAxis => scroll.Vertical ? 1 : 0;

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private bool WhollyInView(UIPuzzlePiece card)
    {
        const float slack = 0.5f;
        var axis = TrayAxis;
        var view = scroll.Viewport.WorldRect;
        var rect = card.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        return Along(rect.Min, axis) >= Along(view.Min, axis) - slack && Along(rect.Max, axis) <= Along(view.Max, axis) + slack;
    }

    /// <summary>
    /// How far the content must move along the tray (in the viewport's units) to put the card in
    /// the middle of the viewport, held to the range in which the content still covers the whole viewport.
    /// </summary>
    private float CentringShift(UIPuzzlePiece card)
    {
        var axis = TrayAxis;
        var viewport = scroll.Viewport;
        var view = viewport.Rect;
        var rect = card.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        var centre = Along(viewport.WorldToLocal(rect.Center), axis);
        var viewMin = Along(view.Min, axis);
        var viewSize = Along(view.Size, axis);
        var shift = viewMin + viewSize / 2 - centre;
        var bounds = scroll.ContentBounds;
        var boundsMin = Along(bounds.Min, axis);
        var boundsSize = Along(bounds.Size, axis);
        if (boundsSize <= viewSize)
        {
            // A short tray rests where the scroll view holds it, around the content's pivot.
            var pivot = Along(scroll.Content!.Pivot, axis);
            return viewMin + (viewSize - boundsSize) * pivot - boundsMin;
        }
        return Math.Clamp(shift, viewMin + viewSize - (boundsMin + boundsSize), viewMin - boundsMin);
    }

    private void OnGameFinished()
    {
        HintsController.StopDragHint();
        mode.Mode = 1;
        SoundController.Instance?.PlaySingle(OnGameFinishedSound);
        var author = PuzzleGameController.PuzzleInfo?.Info?.Author;
        if (authorBtn != null)
        {
            if (author is { Length: >= 2 })
            {
                authorBtn.SceneObject.SetActive(true);
                authorBtn.Init(author[0], author[1]);
            }
            else
            {
                authorBtn.SceneObject.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (SceneObject.World?.Input is not { } input)
        {
            return;
        }
        // H asks for a hint, as the hint button does, while the button is there to press.
        if (input.GetKeyDown(Key.H) && hintBtn.SceneObject.ActiveInHierarchy && hintBtn.Interactable)
        {
            HintRequest();
        }
        if (scroll.SceneObject.ActiveInHierarchy)
        {
            var back = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PageUp);
            var on = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PageDown);
            if (back != on)
            {
                ScrollTray(on ? 1 : -1, input.GetKeyDown(Key.PageUp) || input.GetKeyDown(Key.PageDown));
            }
        }
    }

    /// <summary>Shows the next (1) or previous (-1) card, or a trayful of them, whichever way the tray runs.</summary>
    public void ScrollTray(int direction, bool page)
    {
        var grid = scroll.Content?.GetComponent<GridLayout>();
        var card = grid != null ? grid.CellSize + grid.Spacing : new Vector2(200, 200);
        var view = scroll.Viewport.Rect.Size;
        var step = page ? Vector2.Max(card, view - card) : card;
        // Later cards lie to the right of a row and below in a column.
        scroll.ScrollBy(new Vector2(-direction * step.X, direction * step.Y));
    }

    public void _UI_Share()
    {
        GoogleTools.LogEvent("ShareLvlEnd");
        var info = PuzzleGameController.PuzzleInfo?.Info;
        if (info != null && info.PreviewSprite is { } preview)
        {
            preview.Name = info.preview;
            ShareTool.UI_Share(preview, info.Name);
        }
    }

    protected override void _UI_OnOpen()
    {
        base._UI_OnOpen();
        UpdateCounter();
        closeBtn.OnClick.AddListener(CloseGame);
        hintBtn.OnClick.AddListener(HintRequest);
        nextBtn.OnClick.AddListener(CloseGame);
        UIPuzzlePiece.OnBeginDragEvent += UIPuzzlePiece_OnBeginDrag;
        PuzzleGameController.OnGameFinished += OnGameFinished;
    }

    protected override void OnClose()
    {
        base.OnClose();
        InGamePuzzlePieces.Clear();
        closeBtn.OnClick.RemoveAllListeners();
        nextBtn.OnClick.RemoveAllListeners();
        hintBtn.OnClick.RemoveAllListeners();
        UIPuzzlePiece.OnBeginDragEvent -= UIPuzzlePiece_OnBeginDrag;
        if (endDragAttached)
        {
            DraggablePuzzlePiece.OnEndDragEvent -= DraggablePuzzlePiece_OnEndDragEvent;
            endDragAttached = false;
        }
        PuzzleGameController.OnGameFinished -= OnGameFinished;
        HintsController.StopDragHint();
        hintShowingRoutine = null;
        items.Clear();
    }

    private static void CloseGame() => PuzzleGameController.Instance?.CloseGame();

}
