using Quiltora.Engine;
using Quiltora.Game.Artworks;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// The player's own pictures inside a running game: their catalogue records after the shipped
/// ones, their files in the artwork library, their progress beside the shipped artworks'. One
/// per world; the scene makes it.
/// </summary>
public sealed class PlayerArtworks
{
    private readonly ArtworkLibrary library;

    public PlayerArtworks(PlayerCatalogue? catalogue, ArtworkLibrary library, IPictureImporter? import = null, IFileChooser? chooser = null)
    {
        Catalogue = catalogue;
        this.library = library;
        Import = import;
        Chooser = chooser ?? new DesktopFileChooser();
    }

    /// <summary>The desktop's file chooser for the add card.</summary>
    public IFileChooser Chooser { get; }

    public static PlayerArtworks? Instance { get; private set; }

    /// <summary>Where the player's artworks are kept; null when the game has no data folder.</summary>
    public PlayerCatalogue? Catalogue { get; }

    /// <summary>Makes artworks of picture files; null when this game cannot import.</summary>
    public IPictureImporter? Import { get; }

    public static bool IsOwn(int id) => id >= PlayerCatalogue.FirstId;

    public static bool IsOwn(PlayersPuzzle puzzle) => IsOwn(puzzle.id);

    /// <summary>Whether an artwork's file cannot be used now (gone or damaged); its progress stays kept.</summary>
    public bool IsUnavailable(PuzzleInfo info) =>
        library.Find(info.Psb) is not { } entry || entry.State is ArtworkState.Failed or ArtworkState.Unavailable;

    /// <summary>Puts the catalogue's records after the shipped ones; the progress list then holds them too.</summary>
    public void Install()
    {
        Instance = this;
        if (Catalogue == null)
        {
            return;
        }
        var records = PuzzleDatabase.Instance.Items;
        foreach (var artwork in Catalogue.Read())
        {
            if (records.All(r => r.id != artwork.Id))
            {
                records.Add(RecordOf(artwork));
            }
        }
    }

    /// <summary>The stored artwork of that id joins the game (or is found there); null when the catalogue lacks it.</summary>
    public PlayersPuzzle? Added(int id)
    {
        if (PlayersPuzzleController.Instance?.Puzzles.Find(p => p.id == id) is { } known)
        {
            return known;
        }
        return Catalogue?.Read().FirstOrDefault(a => a.Id == id) is { } artwork ? Added(artwork) : null;
    }

    /// <summary>A freshly stored artwork joins the game: catalogue, library and progress. Returns its entry.</summary>
    public PlayersPuzzle Added(PlayerArtwork artwork)
    {
        var records = PuzzleDatabase.Instance.Items;
        if (PuzzleDatabase.Instance.GetById(artwork.Id) is not { } record)
        {
            record = RecordOf(artwork);
            records.Add(record);
        }
        library.Add(artwork.File);
        return PlayersPuzzleController.Instance?.Add(record) ?? new PlayersPuzzle(record);
    }

    /// <summary>
    /// Removes one of the player's artworks: its file, its catalogue entry and its progress.
    /// Shipped artworks are never removed. Null when it went, else why not.
    /// </summary>
    public string? Remove(PlayersPuzzle puzzle)
    {
        if (!IsOwn(puzzle) || Catalogue == null)
        {
            return "shipped";
        }
        var file = puzzle.Info?.Psb;
        try
        {
            Catalogue.Remove(puzzle.id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            PlatformLog.Error($"The artwork {puzzle.id} could not be removed: {e.Message}");
            return e.Message;
        }
        if (file != null)
        {
            library.Remove(file);
        }
        PuzzleDatabase.Instance.Items.RemoveAll(r => r.id == puzzle.id);
        PlayersPuzzleController.Instance?.Remove(puzzle.id);
        return null;
    }

    /// <summary>Takes back an artwork stored after the player closed the window; its file goes too.</summary>
    public void Discard(int id)
    {
        try
        {
            Catalogue?.Remove(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            PlatformLog.Error($"The artwork {id} stored after its window closed could not be taken back: {e.Message}");
        }
    }

    public static PuzzleInfo RecordOf(PlayerArtwork artwork)
    {
        var record = new PuzzleInfo
        {
            id = artwork.Id,
            Psb = artwork.File,
            preview = "preview:mine_" + artwork.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Color = new Color(artwork.Color.R, artwork.Color.G, artwork.Color.B, artwork.Color.A),
            owner = PuzzleDatabase.Instance,
        };
        record.SetName(artwork.Name.Length > 0 ? artwork.Name : "My picture");
        return record;
    }

    internal static void ResetStatics() => Instance = null;
}
