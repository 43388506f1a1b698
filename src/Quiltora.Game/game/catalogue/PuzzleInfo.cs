using System.Text.Json.Serialization;
using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Game;

/// <summary>
/// One artwork of the catalogue. <see cref="Psb"/> names the artwork file the picture is built
/// from ("mountain_lake.svg") and <see cref="preview"/> the preview sprite; the game turns them
/// into a template and a sprite.
/// </summary>
public sealed class PuzzleInfo : DBItem
{
    public string Psb = "";

    public string preview = "";

    /// <summary>The outline colour of the pieces still to be placed.</summary>
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color Color = Color.White;

    /// <summary>Element 0 the author's name, element 1 the link behind it; empty for none.</summary>
    public string[] Author = [];

    /// <summary>
    /// Counts the pieces of a record's built picture; set by the game once it can build templates.
    /// Without it every record counts 0, as a record with no template does.
    /// </summary>
    public static Func<PuzzleInfo, int>? PiecesCountResolver;

    public int PiecesCount => string.IsNullOrEmpty(Psb) || PiecesCountResolver == null ? 0 : PiecesCountResolver(this);

    public void SetName(string newName) => name = newName;

    /// <summary>Forgets the resolver of a previous world.</summary>
    public static void ResetStatics() => PiecesCountResolver = null;
}
