using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Core;
using Quiltora.Game.Profile;
using Quiltora.Game.Services;
using Quiltora.Game.Tools;
using Quiltora.Game.UI;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// Runs one game: opens the loading window, builds the picture, starts the first layer, paints
/// placed pieces and opens the next layers, finishes the picture, and on closing returns to the
/// gallery and considers asking for a rating. Its object is active only while a game is open.
/// </summary>
public sealed class PuzzleGameController : Controller, ISerializable
{
    public static event Action? OnStart;
    public static event Action? OnLoaded;
    public static event Action? OnGameFinished;

    public Material defaultMaterial = Material.Default;
    public Material outlineMaterial = new OutlineMaterial(Color.White);
    public DraggablePuzzlePiece draggablePuzzlePiece = null!;
    public SceneObject? particles;

    /// <summary>The playfield's backdrop: the picture's composited image holds its pixels beneath it.</summary>
    public Image? backdrop;
    public Puzzle? currentPuzzle;
    public PlayersPuzzle? puzzleInfo;
    /// <summary>Where pictures come from; the scene hands it over.</summary>
    public ArtworkLibrary? artworks;
    public float StatisticTime;
    private RoutineHandle? loading;
    private ShareTool.PreviewWrite? previewWrite;
    // The pieces of this game in the order they were placed, and the tray's shuffle: what the
    // progress record keeps of an unfinished picture.
    private readonly List<PuzzlePiece> placedPieces = new();
    private List<PuzzlePiece> trayOrder = new();
    public float Delta = 129600;
    public DateTime LastShow = DateTime.MinValue;
    public static readonly string _name = "pzlc";
    private DateTime savedTime = DateTime.MinValue;

    /// <summary>The local clock; tests set it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    public static PuzzleGameController? Instance => Controllers.Get<PuzzleGameController>();

    public static PlayersPuzzle? PuzzleInfo => Instance?.puzzleInfo;

    public int currentLayer => currentPuzzle?.currentLayer ?? 0;

    public int currentPiecesCount => puzzleInfo?.piecesCount ?? 0;

    public string Name() => _name;

    public void OpenGame(PlayersPuzzle _puzzle)
    {
        StaticEvent.Raise(OnStart);
        puzzleInfo = _puzzle;
        var info = _puzzle.Info;
        outlineMaterial.SetColor(OutlineMaterial.OutlineProperty, info?.Color ?? Color.White);
        UIPuzzlePiece.OnBeginDragEvent -= OnBeginDrag;
        UIPuzzlePiece.OnBeginDragEvent += OnBeginDrag;
        UIController.Instance?.OpenUI<UILoading>();
        UIController.Instance?.CloseUI<UIMain>();
        particles?.SetActive(false);
        SceneObject.SetActive(true);
        StartLoading();
    }

    private void StartLoading()
    {
        if (loading != null)
        {
            StopRoutine(loading);
        }
        loading = StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        yield return null;
        var info = puzzleInfo?.Info;
        var file = info?.Psb;
        if (file != null && artworks != null)
        {
            // The picture loads on a worker; the loading window stays up meanwhile.
            artworks.RequestPicture(file);
            while (!artworks.IsPictureSettled(file))
            {
                yield return null;
            }
        }
        var picture = file == null ? null : artworks?.Picture(file);
        var template = picture == null ? null : Puzzle.Of(picture);
        if (template == null)
        {
            // A broken artwork file: nothing to play, back to the gallery.
            PlatformLog.Error($"The artwork of '{info?.Name}' could not be opened.");
            CloseGame();
            yield break;
        }
        var copy = Template.Instantiate(template, SceneObject);
        copy.SceneObject.LocalPosition = System.Numerics.Vector3.Zero;
        if (copy.GetComponent<CompositeGroup>() is { } composite)
        {
            composite.Backdrop = backdrop;
        }
        currentPuzzle = copy;
        yield return null;
        if (info != null && artworks?.Preview(info.Psb) is { } preview)
        {
            preview.Name = info.preview;
            previewWrite = ShareTool.WritePreview(preview, artworks.StoredPreview(info.Psb));
            FinishPreviewWrite();
        }
        yield return null;
        var resumedToTheEnd = StartGame();
        if (UIGame.Instance is { } screen)
        {
            yield return screen.Open(currentPuzzle);
        }
        StaticEvent.Raise(OnLoaded);
        if (resumedToTheEnd)
        {
            // Every piece was placed last time but the finish never came: it comes now.
            EndGame();
        }
    }

    /// <summary>
    /// The tray's order for this game: the shuffle kept from the last time the picture was open,
    /// or a fresh one, which is kept from now on.
    /// </summary>
    public List<PuzzlePiece> TrayOrder(Puzzle puzzle)
    {
        if (puzzle != currentPuzzle || trayOrder.Count != puzzle.PuzzlePieces.Count)
        {
            trayOrder = new List<PuzzlePiece>(puzzle.PuzzlePieces);
            trayOrder.Shuffle();
            SaveProgress();
        }
        return new List<PuzzlePiece>(trayOrder);
    }

    private void SaveProgress()
    {
        if (puzzleInfo != null)
        {
            PlayersPuzzleController.Instance?.SetProgress(puzzleInfo, SavedPlay.Names(placedPieces), SavedPlay.Names(trayOrder));
        }
    }

    /// <summary>Lays out the picture, with the pieces placed last time painted; true when that left nothing to place.</summary>
    private bool StartGame()
    {
        var puzzle = currentPuzzle!;
        var name = puzzleInfo?.Info?.Name ?? "";
        GoogleTools.LogLevelStart(name);
        StatisticTime = GameTime.Time;
        draggablePuzzlePiece.Hide();
        puzzle.InitLayers();
        placedPieces.Clear();
        trayOrder = new List<PuzzlePiece>();
        if (puzzleInfo is { IsDone: false } record)
        {
            placedPieces.AddRange(SavedPlay.Placed(puzzle, record, name));
            trayOrder = SavedPlay.TrayOrder(puzzle, record, name) ?? trayOrder;
            foreach (var piece in placedPieces)
            {
                piece.Init(outlineMaterial, this);
                piece.Paint();
            }
            SkipPaintedLayers(puzzle);
        }
        foreach (var (layer, pieces) in puzzle.GameLayers)
        {
            foreach (var piece in pieces)
            {
                if (piece.IsPainted)
                {
                    continue;
                }
                if (layer == puzzle.currentLayer)
                {
                    piece.Init(outlineMaterial, this);
                }
                else
                {
                    piece.Hide();
                }
            }
        }
        if (placedPieces.Count == 0)
        {
            return false;
        }
        // Entries the picture had no piece for are gone from the record now.
        SaveProgress();
        return puzzle.GameLayers.Count == 0;
    }

    /// <summary>Layers whose every piece is painted are done: the first layer with a piece to place becomes current.</summary>
    private static void SkipPaintedLayers(Puzzle puzzle)
    {
        foreach (var layer in puzzle.GameLayers.Where(l => l.Value.All(p => p.IsPainted)).Select(l => l.Key).ToList())
        {
            puzzle.GameLayers.Remove(layer);
        }
        puzzle.OnPaint();
    }

    public void OnPaint(PuzzlePiece piece)
    {
        piece.Paint();
        if (!placedPieces.Contains(piece))
        {
            placedPieces.Add(piece);
            SaveProgress();
        }
        var puzzle = currentPuzzle;
        if (puzzle == null || !puzzle.GameLayers.TryGetValue(puzzle.currentLayer, out var layer))
        {
            return;
        }
        foreach (var p in layer)
        {
            if (!p.IsPainted)
            {
                return;
            }
        }
        puzzle.GameLayers.Remove(puzzle.currentLayer);
        // A later layer may be painted already, from pieces placed in an earlier game.
        SkipPaintedLayers(puzzle);
        if (puzzle.GameLayers.Count > 0)
        {
            foreach (var p in puzzle.GameLayers[puzzle.currentLayer])
            {
                if (!p.IsPainted)
                {
                    p.Init(outlineMaterial, this);
                }
            }
        }
        else
        {
            EndGame();
        }
    }

    private void EndGame()
    {
        StatisticTime = GameTime.Time - StatisticTime;
        var info = puzzleInfo?.Info;
        var levelName = info?.Name ?? "";
        var seconds = (int)Math.Ceiling(Math.Round(StatisticTime, 3));
        GoogleTools.LogLevelEnd(levelName, seconds.ToString(CultureInfo.InvariantCulture));
        GoogleTools.LogEvent("Z_" + (info?.id ?? puzzleInfo?.Id ?? 0).ToString(CultureInfo.InvariantCulture) + "_" + levelName);
        // With reduced motion the finished picture is celebrated without a shower of stars.
        if (particles != null && SceneObject.World?.ReducedMotion != true)
        {
            particles.SetActive(true);
            particles.GetComponent<ParticleEffect>()?.Play();
        }
        currentPuzzle?.ShowDone(true);
        if (puzzleInfo != null)
        {
            PlayersPuzzleController.Instance?.SetDone(puzzleInfo);
        }
        StaticEvent.Raise(OnGameFinished);
        PlayerInfoController.Instance?.LevelUp();
    }

    public void CloseGame()
    {
        // A drag under way ends with the game, silently: its listeners belong to a game that is
        // gone, and the piece must not float over the gallery until the button comes up.
        draggablePuzzlePiece.Hide();
        if (currentPuzzle != null && Exists(currentPuzzle))
        {
            SceneObject.Destroy(currentPuzzle.SceneObject);
        }
        particles?.SetActive(false);
        SceneObject.SetActive(false);
        loading = null;
        currentPuzzle = null;
        placedPieces.Clear();
        trayOrder = new List<PuzzlePiece>();
        UIGame.Instance?.Close();
        UIController.Instance?.OpenUI<UIMain>();
        UIController.Instance?.CloseUI<UILoading>();
        UIPuzzlePiece.OnBeginDragEvent -= OnBeginDrag;
        Rate();
    }

    private void Rate()
    {
        // Without a page to rate on, the prompt's Yes could open nothing.
        if ((PlayerInfoController.Instance?.Level ?? 0) < 10 || !GoogleTools.HasPage)
        {
            return;
        }
        var tools = GoogleTools.Instance;
        if (tools != null && tools.ShowRateUI && CheckTime())
        {
            UIController.Instance?.OpenUI<UIRate>();
        }
        else
        {
            tools?.StartRating(1, false);
        }
        LastShow = Now();
    }

    private bool CheckTime() => (Now() - LastShow).TotalSeconds > Delta;

    // Whatever stops the preview's write, the game loads on; the share button tells the player.
    private void FinishPreviewWrite()
    {
        if (previewWrite is { IsDone: true } write)
        {
            previewWrite = null;
            if (!ShareTool.Finish(write))
            {
                GoogleTools.LogEvent("ErrorIOException");
            }
        }
    }

    protected override void Update()
    {
        FinishPreviewWrite();
        var input = SceneObject.World?.Input;
        if (input == null || !input.GetKeyDown(Key.Escape))
        {
            return;
        }
        // The back key closes a window in front of the game first (settings, rating…).
        var front = UIController.Instance?.FrontWindowCanBeClosed();
        if (front != null && front is not UIGame)
        {
            front.Close();
            return;
        }
        CloseGame();
    }

    private void OnBeginDrag(PointerEventData eventData, UIItem card, PuzzlePiece piece) => draggablePuzzlePiece.Init(piece);

    public void Deserialize(JsonObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(_name);
        var s = read.Text(obj, "ls");
        LastShow = string.IsNullOrEmpty(s) ? DateTime.MinValue : SavedTimeStamp.Read(s);
        if (LastShow == DateTime.MinValue && !string.IsNullOrEmpty(s) && s != "0")
        {
            // Text that is no time stamp reads as never.
            read.Note("", "ls");
        }
        read.Report();
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        obj ??= new JsonObject();
        if (savedTime != LastShow)
        {
            obj["ls"] = SavedTimeStamp.Write(LastShow);
            savedTime = LastShow;
        }
        return obj;
    }

    public JsonObject Serialize() => Serialize(new JsonObject());

    internal static void ResetStatics()
    {
        OnStart = null;
        OnLoaded = null;
        OnGameFinished = null;
        Now = () => DateTime.Now;
    }
}
