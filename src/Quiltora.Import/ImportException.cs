using Quiltora.Game.Artworks;

namespace Quiltora.Import;

/// <summary>
/// A picture that cannot become an artwork. The message is the English reason the command line
/// prints; <see cref="Refusal"/> lets the window say it in the player's language.
/// </summary>
public sealed class ImportException(RefusalReason reason, string message, Exception? inner = null, params object[] values)
    : Exception(message, inner)
{
    public ImportException(RefusalReason reason, string message, params object[] values)
        : this(reason, message, null, values)
    {
    }

    public PictureRefusal Refusal { get; } = new(reason, message,
        values.Length == 0 ? null : [.. values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "")]);
}
