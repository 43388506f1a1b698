using System.Text.Json.Serialization;
using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Gameplay;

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

    /// <summary>The pieces of the record's picture, as the catalogue in use counts them; 0 without a picture.</summary>
    public int PiecesCount => string.IsNullOrEmpty(Psb) ? 0 : PuzzleDatabase.Instance.Artworks?.PiecesCount(this) ?? 0;

    /// <summary>The gallery's picture of the record; null while it is coming or when there is none.</summary>
    public Sprite? PreviewSprite => PuzzleDatabase.Instance.Artworks?.Preview(this);

    /// <summary>The preview is being drawn (a first start): the gallery shows the card without it until it comes.</summary>
    public bool PreviewComing => PuzzleDatabase.Instance.Artworks?.PreviewComing(this) == true;

    public void SetName(string newName) => name = newName;
}
