using System.Text.RegularExpressions;

namespace Quiltora.Game.Tools;

/// <summary>Checks texts against a regular expression.</summary>
public static class StringExtension
{
    private static readonly TimeSpan matchTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>True when every non-empty text holds a match of the pattern; empty texts are skipped.</summary>
    public static bool CheckString(string pattern, IReadOnlyList<string?> args)
    {
        // A bounded match time: a pathological pattern can't stall a frame for long.
        var regex = new Regex(pattern, RegexOptions.CultureInvariant, matchTimeout);
        for (var i = args.Count - 1; i >= 0; i--)
        {
            var text = args[i];
            if (!string.IsNullOrEmpty(text) && !regex.IsMatch(text))
            {
                return false;
            }
        }
        return true;
    }
}
