using System.Text.Json.Serialization;
using Quiltora.Game.Database;

namespace Quiltora.Game.Gameplay;

/// <summary>The catalogue of artworks.</summary>
public sealed class PuzzleDatabase : DBBase<PuzzleInfo>
{
    /// <summary>How many artwork pixels make one world unit.</summary>
    public float PixelsPerUnit = 100f;

    public static PuzzleDatabase Instance => DBManager.Get<PuzzleDatabase>();

    /// <summary>The pictures behind the records, set by the scene; without them none has a preview or pieces.</summary>
    [JsonIgnore]
    public ICatalogueArtworks? Artworks { get; set; }

    /// <summary>The first record with exactly that asset name (ordinal, case-sensitive).</summary>
    public PuzzleInfo? GetByName(string _psb_name)
    {
        foreach (var item in Items)
        {
            if (string.Equals(item.Name, _psb_name, StringComparison.Ordinal))
            {
                return item as PuzzleInfo;
            }
        }
        return null;
    }
}
