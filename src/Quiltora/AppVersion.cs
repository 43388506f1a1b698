using System.Reflection;

namespace Quiltora;

/// <summary>The game's version, set once in the build (Directory.Build.props) and stamped into the assembly.</summary>
public static class AppVersion
{
    /// <summary>The release number alone: the build appends the commit after a '+', which players need not see.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var text = informational ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
