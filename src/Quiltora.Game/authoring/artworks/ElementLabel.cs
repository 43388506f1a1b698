namespace Quiltora.Game.Authoring.Artworks;

/// <summary>How a problem names an element: by id when it has one, else by line.</summary>
internal static class ElementLabel
{
    public static string Of(string name, string? id, int line) =>
        string.IsNullOrEmpty(id) ? $"<{name}> at line {line}" : $"<{name} id=\"{id}\">";
}
