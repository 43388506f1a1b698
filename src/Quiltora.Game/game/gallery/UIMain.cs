using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

/// <summary>
/// The main menu the game starts on: the large card of the current artwork with play and share,
/// and the gallery of small cards (every artwork, then one coming-soon card) as a horizontal
/// strip or a full levels view. Picking a small card makes its artwork current. The back key
/// closes the window in front first, leaves the levels view next, and quits last.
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

    /// <summary>Whether some artwork's preview is still on its way.</summary>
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
        if (canvasRect != null && canvasRect.Rect.Height > 0 && canvasRect.Rect.Width / canvasRect.Rect.Height > WideRatio)
        {
            CurrentPuzzle.SceneObject.LocalScale = new Vector3(WideCardScale, WideCardScale, WideCardScale);
        }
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
            scrollsAnimator?.GetComponent<GalleryViewLayout>()?.Show(false);
            MoveScrollToCurrent();
        }
    }

    /// <summary>Quits the application; bound to the quit button.</summary>
    public void Quit() => SceneObject.World?.Platform.Quit();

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
        scroll.Vertical = false;
        scroll.Horizontal = true;
        grid.StartAxis = GridAxis.Vertical;
    }

    private void InitPuzzles()
    {
        if (ArtworksPending)
        {
            // Filled once every preview is known, so the cards and the current artwork are the
            // same whatever order the previews come in.
            return;
        }
        var shown = ShownArtworks();
        if (shown.Count == 0)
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
        for (var i = 0; i < shown.Count; i++)
        {
            var card = (UIPuzzleInfo)Puzzles.Get(i);
            card.Init(shown[i]);
            InGamePuzzles.Add(card);
        }
        ((UIPuzzleInfo)Puzzles[shown.Count]).InitSoon();
        var current = CurrentPuzzle.Info;
        if (current == null || current.IsDone || !shown.Contains(current))
        {
            SetCurrent(shown.Find(p => !p.IsDone) ?? shown[0]);
        }
        else
        {
            // The same artwork stays current; its card may be another pooled item now.
            currentScrollPuzzle = InGamePuzzles.Find(card => card.Info == current);
        }
        MoveScrollToCurrent();
    }

    /// <summary>The artworks list in its order, leaving out artworks whose file could not be drawn.</summary>
    private static List<PlayersPuzzle> ShownArtworks()
    {
        var shown = new List<PlayersPuzzle>();
        var all = PlayersPuzzleController.Instance?.Puzzles;
        if (all == null)
        {
            return shown;
        }
        foreach (var puzzle in all)
        {
            if (puzzle.Info is { } info && info.PreviewSprite != null)
            {
                shown.Add(puzzle);
            }
        }
        return shown;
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
            if (isLevelsOpened())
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
    }
}
