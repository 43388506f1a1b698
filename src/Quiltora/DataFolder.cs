namespace Quiltora;

/// <summary>
/// Finds the data folder the way desktop programs do: <c>$XDG_DATA_HOME/quiltora</c>, else
/// <c>~/.local/share/quiltora</c>. Only absolute folders count (a relative XDG_DATA_HOME is
/// ignored, as the XDG rules say): a relative home would put the progress under whatever folder
/// the game was started from, a different one each time.
/// </summary>
public static class DataFolder
{
    public const string Name = "quiltora";

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="accountHome">The home folder of the user's account, used when HOME is not set at all.</param>
    /// <returns>The folder, or null with <paramref name="problem"/> saying why none was found.</returns>
    public static string? Resolve(Func<string, string?> environment, string? accountHome, out string? problem)
    {
        problem = null;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, Name);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome;
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            {
                problem = "HOME is not set and the account has no home folder";
                return null;
            }
        }
        else if (!Path.IsPathRooted(home))
        {
            problem = $"HOME is '{home}', not an absolute folder";
            return null;
        }
        return Path.Combine(home, ".local", "share", Name);
    }

    /// <summary>The account's home from the user database (the runtime reads it when HOME is unset).</summary>
    public static string? AccountHome()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOME")))
        {
            // The runtime would hand back HOME itself; only the unset case needs the account.
            return null;
        }
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return home.Length > 0 ? home : null;
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
