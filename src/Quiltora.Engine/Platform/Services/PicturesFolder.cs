namespace Quiltora.Engine;

/// <summary>
/// The player's Pictures folder as the desktop names it: <c>XDG_PICTURES_DIR</c> from the
/// environment, else from <c>user-dirs.dirs</c> in the config folder, else <c>~/Pictures</c>.
/// Only absolute folders count.
/// </summary>
public static class PicturesFolder
{
    public const string Variable = "XDG_PICTURES_DIR";

    /// <returns>The folder, or null when there is no home to put it in.</returns>
    public static string? Resolve(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = null;
        }
        var set = environment(Variable);
        if (!string.IsNullOrEmpty(set) && Path.IsPathFullyQualified(set))
        {
            return set;
        }
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config))
        {
            config = home == null ? null : Path.Combine(home, ".config");
        }
        if (config != null && FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } named)
        {
            return named;
        }
        return home == null ? null : Path.Combine(home, "Pictures");
    }

    /// <summary>The line <c>XDG_PICTURES_DIR="$HOME/…"</c> (or an absolute path) of a user-dirs file.</summary>
    public static string? FromUserDirs(string file, string? home)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(Variable + "=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line[(Variable.Length + 1)..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
            {
                return null;
            }
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (home == null)
                {
                    return null;
                }
                value = home + value[5..];
            }
            value = value.TrimEnd('/');
            // The folder set to the home itself means the desktop has none of its own.
            return Path.IsPathFullyQualified(value) && value != home?.TrimEnd('/') ? value : null;
        }
        return null;
    }

    /// <summary>
    /// "Quiltora – Title.png" in the folder, or "Quiltora – Title (2).png" and so on when a file
    /// has the name already. The title is made safe for a file name first.
    /// </summary>
    public static string FreeName(string folder, string title)
    {
        var clean = CleanTitle(title);
        var stem = clean.Length > 0 ? $"Quiltora – {clean}" : "Quiltora";
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem} ({n}).png");
            if (!Path.Exists(path))
            {
                return path;
            }
        }
    }

    private const int MaxTitleLength = 120;

    private static string CleanTitle(string title)
    {
        var text = new System.Text.StringBuilder();
        foreach (var c in title)
        {
            // Separators and control characters would leave the folder or garble the name.
            text.Append(c is '/' or '\\' || char.IsControl(c) ? ' ' : c);
        }
        // Words of dots alone ("..") say nothing and would only start a hidden or odd name.
        var words = text.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => w.Trim('.').Length > 0);
        var clean = string.Join(' ', words).TrimStart('.').Trim();
        if (clean.Length > MaxTitleLength)
        {
            clean = clean[..MaxTitleLength].TrimEnd();
            if (char.IsHighSurrogate(clean[^1]))
            {
                clean = clean[..^1];
            }
        }
        return clean;
    }
}
