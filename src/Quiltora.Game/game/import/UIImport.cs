/*
 * Takes a picture file through preparation, naming and import, one worker job at a time. Begin()
 * shows the window and Load() starts the preparing job; _UI_Import() starts the importing job.
 * Each job puts its outcome into a queue that Update() empties, so fields and widgets change on
 * the frame thread and a worker shares only the queue and the progress number. Now decides which
 * input counts, and Refresh() brings the widgets in line with it. Every job holds its own token: a
 * newer job or closing cancels it, and an outcome whose token is cancelled is not shown.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Game;

/// <summary>
/// The import window: the picture as it will be painted, its name (typed on the keyboard), a
/// choice of about 20, 40 or 80 pieces, Import and Cancel. The picture is made on a worker, with
/// a progress bar; the frame never waits for it. Cancel, or closing the window, leaves nothing
/// behind; a failure is said in the window and changes nothing else.
/// </summary>
public sealed class UIImport : UserInterface
{
    /// <summary>
    /// Counted in chars and applied in Type() as letters are added; a longer name from the file or
    /// the preview is not cut here.
    /// </summary>
    public const int MaxNameLength = 40;

    /// <summary>
    /// Load() enters Preparing, which ends in Ready, ImportedBefore or Refused. Importing is
    /// entered only from Ready, and a failed import goes back to Ready for a storage failure or on
    /// to Refused for other kinds.
    /// </summary>
    public enum Stage
    {
        Preparing,
        Ready,
        Importing,
        Refused,
        ImportedBefore,
    }

    /// <summary>
    /// Matched by index with the piece buttons and faces; an index past the end uses the last
    /// entry, so a fourth button would also mean 80.
    /// </summary>
    public static readonly int[] PieceChoices = [20, 40, 80];

    public Image? picture;
    public TextLabel? nameText;
    public Button[] pieceButtons = [];
    public Image[] pieceFaces = [];
    public TextLabel[] pieceLabels = [];
    public Sprite? chosenFace;
    public Sprite? otherFace;
    public Color chosenInk = Color.White;
    public Color otherInk = Color.Black;
    public SceneObject? progress;
    public UIRectSizeProgressBar? progressBar;
    public TextLabel? status;
    public Button? importButton;
    public TextLabel? importLabel;
    public Button? cancelButton;

    /// <summary>
    /// Filled by workers and emptied by Update(), one closure per finished job.
    /// </summary>
    private readonly ConcurrentQueue<Action> finished = new();
    /// <summary>
    /// Belongs to the latest job only; earlier jobs keep the tokens they were started with.
    /// </summary>
    private CancellationTokenSource? work;
    /// <summary>
    /// The preview's texture, owned by this window: disposed when another preview replaces it and
    /// when the window closes.
    /// </summary>
    private Texture? shown;
    private string path = "";
    private string name = "";
    private PlayerArtwork? before;
    /// <summary>
    /// Between 0 and 1, written on the worker and read by Update(), hence volatile.
    /// </summary>
    private volatile float reported;
    private bool listening;

    public static UIImport? Instance { get; private set; }

    public Stage Now { get; private set; }

    /// <summary>
    /// Load() leaves it alone, so a choice carries over to the next file. It should equal one of
    /// PieceChoices, or no face is drawn as chosen.
    /// </summary>
    public int Pieces { get; private set; } = 40;

    public string PictureName => name;

    public string Path => path;

    public string Status => status?.Text ?? "";

    /// <summary>Opens the window on a file (dropped, chosen or named on the command line).</summary>
    public static bool Begin(string file)
    {
        var window = UIController.Instance?.GetUI<UIImport>();
        if (window == null || PlayerArtworks.Instance?.Import == null)
        {
            PlatformLog.Warning($"Pictures cannot be imported in this game; {file} was not opened.");
            return false;
        }
        // A window already open is kept and only its file is swapped; Load() cancels the job of
        // the file before.
        if (!window.IsOpen || window.IsClosing)
        {
            Show<UIImport>();
        }
        window.Load(file);
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        // Keeps a repeated Awake() from adding the listeners twice, which would run each click's
        // action twice.
        if (!listening)
        {
            listening = true;
            importButton?.OnClick.AddListener(_UI_Import);
            cancelButton?.OnClick.AddListener(_UI_Cancel);
            for (var i = 0; i < pieceButtons.Length; i++)
            {
                // A fresh local on every turn, so each listener keeps its own number; capturing i
                // would give them all its final value.
                var choice = PieceChoices[Math.Min(i, PieceChoices.Length - 1)];
                pieceButtons[i].OnClick.AddListener(() => Choose(choice));
            }
        }
    }

    protected override void OnDestroy()
    {
        // A window that registered itself later stays registered.
        if (Instance == this)
        {
            Instance = null;
        }
        work?.Cancel();
    }

    public void Choose(int pieces)
    {
        // The running job has already been given its number of pieces.
        if (Now is Stage.Importing)
        {
            return;
        }
        Pieces = pieces;
        ShowChoice();
    }

    public void _UI_Import()
    {
        var import = PlayerArtworks.Instance?.Import;
        if (import == null)
        {
            return;
        }
        // In this stage the same button opens the earlier artwork instead of importing.
        if (Now == Stage.ImportedBefore && before != null)
        {
            OpenBefore();
            return;
        }
        if (Now != Stage.Ready)
        {
            return;
        }
        // Copied before the job starts, so the worker never reads fields that the frame thread may
        // change meanwhile.
        var (file, pieces, title) = (path, Pieces, name.Trim());
        var token = Restart();
        Now = Stage.Importing;
        // Cleared before the worker starts, or the bar would begin at the last import's value.
        reported = 0;
        progressBar?.Init(0, 100);
        Say("mine_importing", "");
        Refresh();
        var progress = new Progress(this);
        Task.Run(() =>
        {
            try
            {
                var artwork = import.Import(file, pieces, title, progress, token);
                finished.Enqueue(() => Imported(artwork, token));
            }
            catch (PictureImportException e)
            {
                finished.Enqueue(() => ImportFailed(e, token));
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                finished.Enqueue(() => ImportFailed(new PictureImportException(PictureImportFailure.Refused, e.Message, e), token));
            }
        });
    }

    public void _UI_Cancel() => Close();

    protected override void BeforeClose()
    {
        // Whatever is still on a worker is dropped (and a late result taken back).
        work?.Cancel();
        base.BeforeClose();
    }

    protected override void OnClose()
    {
        // The sprite is let go before the texture it draws from is disposed.
        if (picture != null)
        {
            picture.Sprite = null;
        }
        shown?.Dispose();
        shown = null;
    }

    protected override void Update()
    {
        // Emptied first, so the progress and typing steps below see the stage that the outcomes
        // have set.
        while (finished.TryDequeue(out var apply))
        {
            apply();
        }
        if (Now == Stage.Importing && progressBar != null)
        {
            // Scaled to the 0 to 100 range given to Init(): a report of 0.256 shows as 26.
            progressBar.SetNewValue(MathF.Round(reported * 100));
        }
        // Not while preparing, since Prepared() replaces the name and typed letters would be lost.
        if (Now is Stage.Ready && !IsClosing)
        {
            Type();
        }
    }

    private void Type()
    {
        var input = SceneObject.World?.Input;
        if (input == null)
        {
            return;
        }
        var edited = name;
        if (input.GetKeyDown(Key.Backspace) && edited.Length > 0)
        {
            // A letter outside the basic plane is two chars: take both.
            edited = edited[..^(edited.Length > 1 && char.IsSurrogatePair(edited[^2], edited[^1]) ? 2 : 1)];
        }
        foreach (var c in input.TypedText)
        {
            if (edited.Length < MaxNameLength)
            {
                edited += c;
            }
        }
        if (edited != name)
        {
            name = edited;
            ShowName();
        }
        // A name of spaces alone does not start an import by Enter.
        if (input.GetKeyDown(Key.Enter) && name.Trim().Length > 0)
        {
            _UI_Import();
        }
    }

    private void Load(string file)
    {
        path = file;
        before = null;
        // Written in full because this class's own Path property hides the type. "cat.jpg" shows
        // as "cat" until the preview brings its name.
        name = System.IO.Path.GetFileNameWithoutExtension(file);
        var token = Restart();
        Now = Stage.Preparing;
        Say("mine_preparing", "");
        ShowName();
        ShowChoice();
        if (picture != null)
        {
            picture.Sprite = null;
        }
        Refresh();
        // Not null here: Begin(), the only caller, has checked both.
        var import = PlayerArtworks.Instance!.Import!;
        var pieces = Pieces;
        Task.Run(() =>
        {
            try
            {
                var preview = import.Prepare(file, pieces, token);
                finished.Enqueue(() => Prepared(preview, token));
            }
            catch (PictureImportException e)
            {
                finished.Enqueue(() => Refused(e, token));
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                finished.Enqueue(() => Refused(new PictureImportException(PictureImportFailure.Refused, e.Message, e), token));
            }
        });
    }

    private void Prepared(PicturePreview preview, CancellationToken token)
    {
        // An outcome may already be queued when another file is loaded; without this check it
        // would overwrite the newer file's picture and name.
        if (token.IsCancellationRequested)
        {
            return;
        }
        shown?.Dispose();
        shown = new Texture(preview.Width, preview.Height, preview.Rgba, "import preview");
        if (picture != null)
        {
            picture.Sprite = new Sprite(shown, new RectInt(0, 0, preview.Width, preview.Height), new Vector2(0.5f, 0.5f));
        }
        name = preview.Name;
        ShowName();
        before = preview.ImportedBefore;
        if (before != null)
        {
            Now = Stage.ImportedBefore;
            Say("mine_before", before.Name);
        }
        else
        {
            Now = Stage.Ready;
            Say("mine_ready", "");
        }
        Refresh();
    }

    private void Refused(PictureImportException e, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        Now = Stage.Refused;
        Say(HeadlineOf(e.Failure), e.Message);
        Refresh();
    }

    private void Imported(PlayerArtwork artwork, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            // Cancelled after the artwork was stored: it goes again, as if never made.
            PlayerArtworks.Instance?.Import?.Discard(artwork);
            return;
        }
        // Registered first, because SetCurrent() needs the puzzle entry that this returns.
        var puzzle = PlayerArtworks.Instance!.Added(artwork);
        Close();
        UIMain.Instance?.SetCurrent(puzzle);
    }

    private void ImportFailed(PictureImportException e, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        // A full or read-only folder may be put right; the same picture can be tried again.
        Now = e.Failure == PictureImportFailure.Storage ? Stage.Ready : Stage.Refused;
        Say(HeadlineOf(e.Failure), e.Message);
        Refresh();
    }

    /// <summary>The picture was imported before: the window closes on that one, ready to play.</summary>
    private void OpenBefore()
    {
        // Uses the progress entry the player already has for this id, and registers the artwork
        // only when there is none. _UI_Import() has made sure that before is set.
        var puzzle = PlayersPuzzleController.Instance?.Puzzles.Find(p => p.id == before!.Id)
            ?? PlayerArtworks.Instance?.Added(before!);
        Close();
        if (puzzle != null)
        {
            UIMain.Instance?.SetCurrent(puzzle);
            HintsController.ShowText("mine_before_hint");
        }
    }

    /// <summary>
    /// Every key must start with "mine_error": Say() picks the red colour by that prefix.
    /// </summary>
    private static string HeadlineOf(PictureImportFailure failure) => failure switch
    {
        PictureImportFailure.Storage => "mine_error_storage",
        PictureImportFailure.Unreadable => "mine_error_unreadable",
        _ => "mine_error_refused",
    };

    /// <summary>
    /// Cancelling the old token before handing out a new one is what marks earlier outcomes as
    /// stale.
    /// </summary>
    private CancellationToken Restart()
    {
        work?.Cancel();
        work = new CancellationTokenSource();
        return work.Token;
    }

    /// <summary>
    /// The detail fills "{0}" where the translated text has it, otherwise it goes on a line of its
    /// own; an empty detail adds no line.
    /// </summary>
    private void Say(string key, string detail)
    {
        if (status == null)
        {
            return;
        }
        var text = key.Locale();
        if (text.Contains("{0}", StringComparison.Ordinal))
        {
            text = text.Replace("{0}", detail, StringComparison.Ordinal);
        }
        else if (detail.Length > 0)
        {
            text = $"{text}\n{detail}";
        }
        status.Text = text;
        status.Color = key.StartsWith("mine_error", StringComparison.Ordinal) ? new Color(0.78f, 0.2f, 0.2f) : otherInk;
    }

    private void ShowName()
    {
        if (nameText != null)
        {
            // The caret says the name can be typed over.
            nameText.Text = Now is Stage.Ready or Stage.Preparing ? name + "|" : name;
        }
    }

    private void ShowChoice()
    {
        for (var i = 0; i < pieceFaces.Length; i++)
        {
            // With Pieces at 40, only the face at index 1 is chosen.
            var chosen = PieceChoices[Math.Min(i, PieceChoices.Length - 1)] == Pieces;
            pieceFaces[i].Sprite = chosen ? chosenFace : otherFace;
            if (i < pieceLabels.Length)
            {
                pieceLabels[i].Color = chosen ? chosenInk : otherInk;
            }
        }
    }

    /// <summary>
    /// Call it after each change of Now; Update() does not do so by itself.
    /// </summary>
    private void Refresh()
    {
        progress?.SetActive(Now == Stage.Importing);
        if (importButton != null)
        {
            importButton.Interactable = Now is Stage.Ready or Stage.ImportedBefore;
        }
        if (importLabel != null)
        {
            importLabel.Text = (Now == Stage.ImportedBefore ? "mine_open" : "mine_import").Locale();
        }
        foreach (var button in pieceButtons)
        {
            button.Interactable = Now is Stage.Ready or Stage.Preparing;
        }
        // The caret depends on the stage, so the name is redrawn even when its text is unchanged.
        ShowName();
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>
    /// Report() runs on whichever thread calls it, so it only stores a number and touches no
    /// widget; 1.2 is stored as 1.
    /// </summary>
    private sealed class Progress(UIImport window) : IProgress<float>
    {
        public void Report(float value) => window.reported = Math.Clamp(value, 0f, 1f);
    }
}
