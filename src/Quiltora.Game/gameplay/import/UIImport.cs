using System.Collections.Concurrent;
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The import window: the picture as it will be painted, its name (typed on the keyboard), a
/// choice of about 20, 40 or 80 pieces, Import and Cancel. The picture is made on a worker, with
/// a progress bar; the frame never waits for it. Cancel, or closing the window, leaves nothing
/// behind; a failure is said in the window and changes nothing else.
/// </summary>
public sealed class UIImport : UserInterface
{
    public const int MaxNameLength = 40;

    public enum Stage
    {
        /// <summary>The picture is being made on a worker: progress bar and Cancel.</summary>
        Preparing,
        Ready,
        /// <summary>Import was pressed; the artwork is being written.</summary>
        Storing,
        Refused,
    }

    public static readonly int[] PieceChoices = [20, 40, 80];

    /// <summary>The red of what went wrong: the status line and the refused file's sign.</summary>
    public static readonly Color ErrorInk = new(0.78f, 0.2f, 0.2f);

    public Image? picture;
    /// <summary>Stands in the picture's frame when the file is refused: a warning sign and the file's name.</summary>
    public SceneObject? refusedSign;
    public TextLabel? refusedFile;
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

    [NotCopied] private readonly ConcurrentQueue<Action> finished = new();
    [NotCopied] private readonly Lock closing = new();
    private CancellationTokenSource? work;
    private Texture? shown;
    private PreparedPicture? prepared;
    private string path = "";
    private string name = "";
    private bool renamed;
    private volatile float reported;
    private bool listening;

    public static UIImport? Instance { get; private set; }

    public Stage Now { get; private set; }

    public int Pieces { get; private set; } = 40;

    public string PictureName => name;

    public string Path => path;

    public string Status => status?.Text ?? "";

    /// <summary>Opens the window on a file; false when this game cannot import.</summary>
    public static bool Begin(string file)
    {
        var window = UIController.Instance?.GetUI<UIImport>();
        if (window == null || PlayerArtworks.Instance?.Import == null)
        {
            PlatformLog.Warning($"Pictures cannot be imported in this game; {file} was not opened.");
            return false;
        }
        if (!window.IsOpen || window.IsClosing)
        {
            Show<UIImport>();
        }
        window.path = file;
        window.renamed = false;
        // The importer gives the proper name; the file's stem stands in until then.
        window.name = System.IO.Path.GetFileNameWithoutExtension(file);
        window.Prepare();
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        if (!listening)
        {
            listening = true;
            importButton?.OnClick.AddListener(_UI_Import);
            cancelButton?.OnClick.AddListener(_UI_Cancel);
            for (var i = 0; i < pieceButtons.Length; i++)
            {
                var choice = PieceChoices[Math.Min(i, PieceChoices.Length - 1)];
                pieceButtons[i].OnClick.AddListener(() => Choose(choice));
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        work?.Cancel();
    }

    /// <summary>Another size makes the picture again; the typed name stays.</summary>
    public void Choose(int pieces)
    {
        if (Now is Stage.Storing || pieces == Pieces && Now != Stage.Refused)
        {
            return;
        }
        Pieces = pieces;
        ShowChoice();
        if (path.Length > 0)
        {
            Prepare();
        }
    }

    public void _UI_Import()
    {
        if (Now != Stage.Ready || prepared == null || PlayerArtworks.Instance?.Import is not { } import || name.Trim().Length == 0)
        {
            return;
        }
        var (picture, title) = (prepared, name.Trim());
        var token = Restart();
        var artworks = PlayerArtworks.Instance;
        Now = Stage.Storing;
        Say("mine_saving", "");
        Refresh();
        Task.Run(() =>
        {
            try
            {
                var stored = import.Store(picture, title);
                lock (closing)
                {
                    if (token.IsCancellationRequested)
                    {
                        // The window closed while it was written: it goes again, as if never
                        // made (one kept before stays, it is the player's already).
                        if (stored is { ArtworkId: { } id, ImportedBefore: false })
                        {
                            artworks?.Discard(id);
                        }
                        return;
                    }
                    finished.Enqueue(() => Stored(stored, token));
                }
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Storing {picture.Name} failed: {e}");
                finished.Enqueue(() => Stored(new StoredPicture(null, false, e.Message), token));
            }
        });
    }

    public void _UI_Cancel() => Close();

    protected override void BeforeClose()
    {
        // Whatever is still on a worker is dropped; an artwork written meanwhile is taken back,
        // here if its result is already queued, else by the worker, as a closed window reads no queue.
        lock (closing)
        {
            work?.Cancel();
        }
        while (finished.TryDequeue(out var apply))
        {
            apply();
        }
        base.BeforeClose();
    }

    protected override void OnClose()
    {
        if (picture != null)
        {
            picture.Sprite = null;
        }
        shown?.Dispose();
        shown = null;
        prepared = null;
        path = "";
    }

    protected override void Update()
    {
        while (finished.TryDequeue(out var apply))
        {
            apply();
        }
        if (Now is Stage.Preparing && progressBar != null)
        {
            progressBar.SetNewValue(MathF.Round(reported * 100));
        }
        if (Now is Stage.Preparing or Stage.Ready && !IsClosing)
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
            renamed = true;
            ShowName();
            Refresh();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            _UI_Import();
        }
    }

    private void Prepare()
    {
        var file = path;
        var token = Restart();
        prepared = null;
        Now = Stage.Preparing;
        reported = 0;
        progressBar?.Init(0, 100);
        Say("mine_preparing", "");
        ShowChoice();
        if (picture != null)
        {
            picture.Sprite = null;
        }
        Refresh();
        var import = PlayerArtworks.Instance!.Import!;
        var pieces = Pieces;
        var report = new Progress(this, token);
        Task.Run(() =>
        {
            PreparedPicture result;
            try
            {
                result = import.Prepare(file, pieces, report, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Preparing {file} failed: {e}");
                result = new Unprepared(new PictureRefusal(RefusalReason.Other, e.Message));
            }
            finished.Enqueue(() => Prepared(result, token));
        });
    }

    private void Prepared(PreparedPicture result, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (result.ImportedBefore is { } before && PlayerArtworks.Instance?.Added(before) is { } known)
        {
            // The same file again: the first one opens instead of a copy.
            Close();
            UIMain.Instance?.Select(known);
            HintsController.ShowText("mine_before_hint");
            return;
        }
        if (!renamed && result.Name.Length > 0)
        {
            name = result.Name;
        }
        if (result.Failed || result.Preview is not { } preview)
        {
            Now = Stage.Refused;
            Say("mine_error_refused", result.Refusal is { } refusal ? Explain(refusal) : "");
            if (refusedFile != null)
            {
                refusedFile.Text = System.IO.Path.GetFileName(path);
            }
            Refresh();
            return;
        }
        prepared = result;
        shown?.Dispose();
        shown = new Texture(preview.Width, preview.Height, preview.Rgba, "import preview");
        if (picture != null)
        {
            picture.Sprite = new Sprite(shown, new RectInt(0, 0, preview.Width, preview.Height), new Vector2(0.5f, 0.5f));
        }
        Now = Stage.Ready;
        Say("mine_ready", "");
        Refresh();
    }

    private void Stored(StoredPicture stored, CancellationToken token)
    {
        var artworks = PlayerArtworks.Instance;
        if (token.IsCancellationRequested)
        {
            if (stored is { ArtworkId: { } gone, ImportedBefore: false })
            {
                artworks?.Discard(gone);
            }
            return;
        }
        if (stored.ArtworkId is not { } id)
        {
            PlatformLog.Error($"The picture {path} could not be stored: {stored.Error}");
            // A full or read-only folder may be put right; the same picture can be tried again.
            Now = Stage.Ready;
            Say("mine_error_storage", stored.Error ?? "");
            Refresh();
            return;
        }
        var puzzle = artworks?.Added(id);
        Close();
        if (puzzle != null)
        {
            UIMain.Instance?.Select(puzzle);
            if (stored.ImportedBefore)
            {
                // Another window or the command line kept the same file meanwhile.
                HintsController.ShowText("mine_before_hint");
            }
        }
    }

    /// <summary>The refusal in the player's language; one without a text of its own is said as the importer put it.</summary>
    public static string Explain(PictureRefusal refusal)
    {
        var text = refusal.TextKey?.Locale() ?? "";
        if (text.Length == 0)
        {
            return refusal.Detail;
        }
        var values = refusal.Values ?? [];
        for (var i = 0; i < values.Count; i++)
        {
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        }
        return text;
    }

    private CancellationToken Restart()
    {
        work?.Cancel();
        work = new CancellationTokenSource();
        return work.Token;
    }

    private void Say(string key, string detail)
    {
        if (status == null)
        {
            return;
        }
        var text = key.Locale();
        if (detail.Length > 0)
        {
            text = $"{text}\n{detail}";
        }
        status.Text = text;
        status.Color = key.StartsWith("mine_error", StringComparison.Ordinal) ? ErrorInk : otherInk;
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
            var chosen = PieceChoices[Math.Min(i, PieceChoices.Length - 1)] == Pieces;
            pieceFaces[i].Sprite = chosen ? chosenFace : otherFace;
            if (i < pieceLabels.Length)
            {
                pieceLabels[i].Color = chosen ? chosenInk : otherInk;
            }
        }
    }

    private void Refresh()
    {
        progress?.SetActive(Now is Stage.Preparing or Stage.Storing);
        refusedSign?.SetActive(Now is Stage.Refused);
        if (importButton != null)
        {
            importButton.Interactable = Now == Stage.Ready && name.Trim().Length > 0;
        }
        foreach (var button in pieceButtons)
        {
            button.Interactable = Now is not Stage.Storing;
        }
        ShowName();
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>A picture the importer itself failed on, said in the window like any refusal.</summary>
    private sealed record Unprepared(PictureRefusal Reason) : PreparedPicture("", 0, 0, null, null, Reason);

    private sealed class Progress(UIImport window, CancellationToken token) : IProgress<float>
    {
        public void Report(float value)
        {
            if (!token.IsCancellationRequested)
            {
                window.reported = Math.Clamp(value, 0f, 1f);
            }
        }
    }
}
