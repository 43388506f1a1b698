using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quiltora.Game.Services;

/// <summary>
/// Turns a sprite name into a file name that stays inside the previews folder on every file
/// system, and never gives two names the same file: lower-case letters, digits, '-', '_' and '.'
/// (not leading) stay; an upper-case letter becomes '^' and its lower-case form (so
/// case-insensitive file systems can't merge two names); any other character becomes '~' and
/// four hex digits of its code. A name that would grow too long keeps its beginning and ends in
/// "~~" and a digest of the whole name.
/// </summary>
public static class PreviewFileName
{
    private const int MaxLength = 120;
    private const int KeptPrefix = 48;

    public static string From(string spriteName)
    {
        if (spriteName.Length == 0)
        {
            // Never produced otherwise: every '~' is followed by hex digits.
            return "~";
        }
        var text = new StringBuilder(spriteName.Length + 8);
        for (var i = 0; i < spriteName.Length; i++)
        {
            var c = spriteName[i];
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_' || (c == '.' && i > 0))
            {
                text.Append(c);
            }
            else if (c is >= 'A' and <= 'Z')
            {
                text.Append('^').Append(char.ToLowerInvariant(c));
            }
            else
            {
                text.Append('~').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        if (text.Length <= MaxLength)
        {
            return text.ToString();
        }
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(spriteName)));
        return text.ToString(0, KeptPrefix) + "~~" + digest;
    }
}
