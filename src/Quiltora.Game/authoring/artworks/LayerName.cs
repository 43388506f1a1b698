using System.Globalization;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>
/// The layer naming rule: a piece named "NNN…" (at least four characters) belongs to layer NNN
/// when its first three characters parse as an integer of 1 or more.
/// </summary>
public static class LayerName
{
    /// <summary>Layers run from 1 to 999; the prefix has three characters.</summary>
    public const int PrefixLength = 3;

    /// <summary>Reads the layer of a piece's object name; false when the piece belongs to no layer.</summary>
    public static bool TryGetLayer(string? objectName, out int layer)
    {
        layer = 0;
        // Three characters or fewer: there is no prefix to read, so no layer.
        if (objectName is null || objectName.Length <= PrefixLength)
        {
            return false;
        }
        // Integer = leading/trailing white space and a leading sign, as the platform's standard parse.
        if (!int.TryParse(objectName.AsSpan(0, PrefixLength), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
            || parsed < 1)
        {
            return false;
        }
        layer = parsed;
        return true;
    }
}
