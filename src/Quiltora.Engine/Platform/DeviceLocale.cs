/*
 * Tries the locale variables in turn, takes the first that yields a language, then falls back to
 * the UI culture and at last to "English". The caller supplies the variable lookup.
 */
using System.Globalization;

namespace Quiltora.Engine;

/// <summary>The user's language from the POSIX locale variables, as an English language name.</summary>
public static class DeviceLocale
{
    public static string LanguageName(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }
            // A value that names no language, such as "C", does not end the search: the next
            // variable is tried.
            var name = FromLocale(value);
            if (name != null)
            {
                return name;
            }
        }
        return EnglishName(CultureInfo.CurrentUICulture) ?? "English";
    }

    /// <summary>"ru_RU.UTF-8" → "Russian"; "C" and "POSIX" say nothing about a language.</summary>
    public static string? FromLocale(string locale)
    {
        // Cuts the encoding and modifier: "pt_BR.UTF-8" gives "pt_BR", looked up as "pt-BR".
        var code = locale.Split('.', '@')[0];
        if (code is "C" or "POSIX" || code.Length < 2)
        {
            return null;
        }
        try
        {
            return EnglishName(CultureInfo.GetCultureInfo(code.Replace('_', '-')));
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private static string? EnglishName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture))
        {
            return null;
        }
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        // The parent drops the region, "Russian" rather than "Russian (Russia)"; a culture
        // directly under the invariant one keeps its own name.
        var name = (neutral.Equals(CultureInfo.InvariantCulture) ? culture : neutral).EnglishName;
        return string.IsNullOrEmpty(name) || name.StartsWith("Unknown", StringComparison.Ordinal) ? null : name;
    }
}
