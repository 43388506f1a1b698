using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The main menu the game starts on: the large card of the current artwork with play and share,
/// and the gallery of small cards (every artwork, then one coming-soon card) as a horizontal
/// strip or a full levels view. Picking a small card makes its artwork current. The back key
/// closes the window in front first, leaves the levels view next, and asks to quit last.
/// </summary>
public sealed class UIMain : UserInterface
{
    /// <summary>The animator's parameter: true while the levels view is open.</summary>
    public const string ShowParameter = "Show";

    /// <summary>Above this width-to-height ratio (a tablet) the large card is drawn smaller.</summary>
    public const float WideRatio = 0.6f;

    public const float WideCardScale = 0.7f;

    public Button? showLevelsBtn;
    public UIList Puzzles = null!;
    public UIPuzzleInfo CurrentPuzzle = null!;
    public StateMachine? scrollsAnimator;
    public ScrollView scroll = null!;
    public GridLayout grid = null!;
    public RectTransform? canvasRect;
    private static readonly string _animator_Show = ShowParameter;
    public SceneObject? topBg;
    public static UIMain? Instance { get; private set; }
    public UIPuzzleInfo? currentScrollPuzzle;
    public List<UIPuzzleInfo> InGamePuzzles = new();

    // Between BeforeClose and the end of the close clip the window is still active, but a game
    // is being opened: the back key belongs to the game flow then.
    private bool closing;
    private bool listening;

    public bool IsLevelsOpened => isLevelsOpened();

    /// <summary>The artwork the gallery opens on once (`--open ID`), instead of the first unfinished one.</summary>
    public static int? StartArtwork;

    /// <summary>Whether the gallery still waits for a file to be read or a stored preview to be loaded.</summary>
    public static bool ArtworksPending => PuzzleDatabase.Instance.Artworks?.Pending == true;

    /// <summary>Told the artwork made current (the scene points it at the library, which prepares its picture ahead).</summary>
    public static Action<PlayersPuzzle> CurrentChosen = _ => { };

    /// <summary>What the gallery can show changed (a preview came, a file failed or went): the open gallery fills again.</summary>
    public static void ArtworksChanged()
    {
        if (Instance is { closing: false, IsOpen: true } main)
        {
            main.InitPuzzles();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        FitLargeCard();
        if (Serializer.IsDeserialized)
        {
            Open();
        }
        else
        {
            Serializer.OnDeserialize += OnDeserialize;
            listening = true;
        }
    }

    /// <summary>
    /// A wide portrait canvas (a tablet) draws the large card smaller; a landscape window gives it
    /// a column of its own, where it is fitted at full size.
    /// </summary>
    public void FitLargeCard()
    {
        // The window's own size: while it is being resized the canvas follows a moment later.
        var size = SceneObject.World?.Input.ScreenSize ?? canvasRect?.Rect.Size ?? Vector2.Zero;
        var scale = 1f;
        if (size.Y > 0)
        {
            var ratio = size.X / size.Y;
            scale = ratio > WideRatio && ratio <= 1 ? WideCardScale : 1f;
        }
        if (CurrentPuzzle.SceneObject.LocalScale.X != scale)
        {
            CurrentPuzzle.SceneObject.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    private GalleryViewLayout? Layout => scrollsAnimator?.GetComponent<GalleryViewLayout>();

    /// <summary>The gallery runs as rows that scroll up and down (the levels view, or a landscape window).</summary>
    private bool GridLike => isLevelsOpened() || Layout is { Landscape: true };

    protected override void OnDestroy()
    {
        if (listening)
        {
            Serializer.OnDeserialize -= OnDeserialize;
            listening = false;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnDeserialize()
    {
        Serializer.OnDeserialize -= OnDeserialize;
        listening = false;
        Open();
    }

    public override void Open()
    {
        base.Open();
        closing = false;
        if (showLevelsBtn != null)
        {
            // Opening twice must not double the handler.
            showLevelsBtn.OnClick.RemoveListener(ChangeLevelsView);
            showLevelsBtn.OnClick.AddListener(ChangeLevelsView);
        }
        InitPuzzles();
    }

    protected override void BeforeClose()
    {
        closing = true;
        showLevelsBtn?.OnClick.RemoveListener(ChangeLevelsView);
        base.BeforeClose();
    }

    // The cards go back to the pool once the close clip has ended, so the strip does not empty
    // while the window fades out.
    protected override void OnClose() => Puzzles.Clear();

    public void SetCurrent(PlayersPuzzle puzzle)
    {
        var fromLevels = isLevelsOpened();
        if (fromLevels)
        {
            HideLevels();
        }
        CurrentPuzzle.Init(puzzle);
        CurrentChosen(puzzle);
        currentScrollPuzzle = InGamePuzzles.Find(card => card.Info == puzzle);
        if (fromLevels)
        {
            // The strip comes back on the card just chosen, not where it was left: lay the
            // strip out now (the animator's own switch then finds it done) and centre the card.
            Layout?.Show(false);
            MoveScrollToCurrent();
        }
    }

    /// <summary>The add card was picked: the desktop's file chooser, or the hint to drop a file.</summary>
    public void AddPicture() => GetComponent<GalleryImportInput>()?.AddPicture();

    /// <summary>
    /// The one way a picture file comes into the game, whether dropped, chosen at the add card,
    /// named on the command line or handed over by a second start: the import window opens on it
    /// once the gallery is in front. Call it on the main thread.
    /// </summary>
    public void OpenPictureFile(string path) => GetComponent<GalleryImportInput>()?.Open(path);

    /// <summary>Makes an artwork current with its card in view, the gallery filled again first (it may be new).</summary>
    public void Select(PlayersPuzzle puzzle)
    {
        if (!closing && IsOpen)
        {
            InitPuzzles();
        }
        SetCurrent(puzzle);
        MoveScrollToCurrent();
    }

    /// <summary>Asks whether to quit; bound to the quit button and the back key's last step.</summary>
    public void Quit() => UIController.Instance?.OpenUI<UIQuit>();

    protected override void Update()
    {
        if (closing || SceneObject.World?.Input.GetKeyDown(Key.Escape) != true)
        {
            return;
        }
        var front = UIController.Instance?.FrontWindowCanBeClosed();
        if (front != null && front != this)
        {
            front.Close();
        }
        else if (isLevelsOpened())
        {
            HideLevels();
        }
        else
        {
            Quit();
        }
    }

    private bool isLevelsOpened() => scrollsAnimator != null && scrollsAnimator.GetBool(_animator_Show);

    private void ChangeLevelsView()
    {
        if (isLevelsOpened())
        {
            HideLevels();
        }
        else
        {
            ShowLevels();
        }
    }

    private void ShowLevels()
    {
        topBg?.SetActive(true);
        if (scrollsAnimator != null)
        {
            scrollsAnimator.Enabled = true;
            scrollsAnimator.SetBool(_animator_Show, true);
        }
        scroll.StopMovement();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        grid.StartAxis = GridAxis.Horizontal;
    }

    private void HideLevels()
    {
        topBg?.SetActive(false);
        if (scrollsAnimator != null)
        {
            scrollsAnimator.Enabled = true;
            scrollsAnimator.SetBool(_animator_Show, false);
        }
        scroll.StopMovement();
        var rows = GridLike;
        scroll.Vertical = rows;
        scroll.Horizontal = !rows;
        grid.StartAxis = rows ? GridAxis.Horizontal : GridAxis.Vertical;
    }

    private void InitPuzzles()
    {
        if (ArtworksPending)
        {
            // Filled once every file is read and every stored preview loaded, so the cards and
            // the current artwork are the same whatever order they come in. Previews that are
            // drawn (a first start) come to their cards later.
            return;
        }
        var (shipped, own) = ShownArtworks();
        if (shipped.Count == 0 && own.Count == 0)
        {
            // The progress list is not there yet (or every artwork failed): try again shortly.
            if (!IsInvoking(nameof(InitPuzzles)))
            {
                Invoke(nameof(InitPuzzles), 1f);
            }
            return;
        }
        // Every card is handed back first, so refilling reuses each at its place whatever came before.
        Puzzles.Clear();
        InGamePuzzles = new List<UIPuzzleInfo>();
        var index = 0;
        foreach (var puzzle in shipped)
        {
            AddCard(index++, puzzle);
        }
        // The coming-soon card closes the game's own group; the player's pictures follow it.
        ((UIPuzzleInfo)Puzzles[index++]).InitSoon();
        foreach (var puzzle in own)
        {
            AddCard(index++, puzzle);
        }
        if (PlayerArtworks.Instance is { Catalogue: not null, Import: not null } mine)
        {
            ((UIPuzzleInfo)Puzzles[index]).InitAdd(mine.Chooser.IsAvailable);
        }
        var current = CurrentPuzzle.Info;
        var all = shipped.Concat(own).ToList();
        if (StartArtwork is { } start)
        {
            StartArtwork = null;
            if (all.Find(p => p.id == start) is { } asked)
            {
                SetCurrent(asked);
                MoveScrollToCurrent();
                return;
            }
            PlatformLog.Warning($"There is no artwork {start} in the gallery; it starts on the first unfinished one.");
        }
        if (current == null || current.IsDone || !all.Contains(current) || PlayerArtworks.Instance?.IsUnavailable(current.Info!) == true && PlayerArtworks.IsOwn(current))
        {
            // Only the game's own artworks are chosen for the player; theirs are picked by hand.
            var choices = shipped.Count > 0 ? shipped : all;
            SetCurrent(choices.Find(p => !p.IsDone) ?? choices[0]);
        }
        else
        {
            // The same artwork stays current; its card may be another pooled item now, and its
            // preview may have come since the large card showed it.
            CurrentPuzzle.Init(current);
            currentScrollPuzzle = InGamePuzzles.Find(card => card.Info == current);
        }
        MoveScrollToCurrent();
    }

    private void AddCard(int index, PlayersPuzzle puzzle)
    {
        var card = (UIPuzzleInfo)Puzzles.Get(index);
        card.Init(puzzle);
        InGamePuzzles.Add(card);
    }

    /// <summary>
    /// The artworks list in its order, in two groups: the game's own, leaving out those whose
    /// file could not be drawn, and the player's, each shown even when its file has gone.
    /// </summary>
    private static (List<PlayersPuzzle> Shipped, List<PlayersPuzzle> Own) ShownArtworks()
    {
        var shipped = new List<PlayersPuzzle>();
        var own = new List<PlayersPuzzle>();
        var all = PlayersPuzzleController.Instance?.Puzzles;
        if (all == null)
        {
            return (shipped, own);
        }
        foreach (var puzzle in all)
        {
            if (puzzle.Info is not { } info)
            {
                continue;
            }
            if (PlayerArtworks.IsOwn(puzzle))
            {
                own.Add(puzzle);
            }
            else if (info.PreviewSprite != null || info.PreviewComing)
            {
                shipped.Add(puzzle);
            }
        }
        return (shipped, own);
    }

    /// <summary>
    /// Places the gallery so the current card sits in the middle of the view, kept inside the
    /// content's ends so the view never opens on empty space and springs back.
    /// </summary>
    private void MoveScrollToCurrent()
    {
        var content = scroll.Content;
        if (content == null)
        {
            return;
        }
        LayoutRebuilder.ForceRebuildImmediate(content);
        if (currentScrollPuzzle != null && currentScrollPuzzle.SceneObject.GetComponent<RectTransform>() is { } card)
        {
            var view = scroll.Viewport.Rect.Size;
            var size = content.Rect.Size;
            var position = content.AnchoredPosition;
            var centre = card.AnchoredPosition;
            if (GridLike)
            {
                // Cards hang down from the content's top edge.
                position.Y = Math.Clamp(-centre.Y - view.Y / 2, 0, Math.Max(0, size.Y - view.Y));
            }
            else
            {
                position.X = Math.Clamp(view.X / 2 - centre.X, Math.Min(0, view.X - size.X), 0);
            }
            scroll.StopMovement();
            content.AnchoredPosition = position;
        }
        LayoutRebuilder.ForceRebuildImmediate(content);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        CurrentChosen = _ => { };
        StartArtwork = null;
    }
}
