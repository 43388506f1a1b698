using System.Globalization;

namespace Quiltora.Engine;

/// <summary>Decides which links the game may hand to the desktop's opener.</summary>
public static class SafeLink
{
    private const int MaxLength = 2048;

    public static bool TryNormalize(string? url, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength)
        {
            return false;
        }
        for (var i = 0; i < url.Length; i++)
        {
            // Invisible and direction-changing characters (and half a surrogate pair, which the
            // parser quietly replaces) make a link open something other than what it reads.
            var ch = url[i];
            if (char.IsControl(ch) || char.IsWhiteSpace(ch) || char.GetUnicodeCategory(ch) == UnicodeCategory.Format)
            {
                return false;
            }
            if (char.IsSurrogate(ch))
            {
                if (!char.IsSurrogatePair(url, i))
                {
                    return false;
                }
                i++;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        var scheme = uri.Scheme;
        var web = scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps;
        if (web && string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }
        if (!web && scheme != Uri.UriSchemeMailto)
        {
            return false;
        }
        var text = uri.AbsoluteUri;
        if (uri.HostNameType == UriHostNameType.Dns && uri.Host != uri.IdnHost)
        {
            // The opener gets the host as DNS knows it, so a look-alike letter shows as xn--….
            text = new UriBuilder(uri) { Host = uri.IdnHost }.Uri.AbsoluteUri;
        }
        if (text.Any(c => c <= ' ' || c >= '\x7f'))
        {
            return false;
        }
        normalized = text;
        return true;
    }

    /// <summary>A short, printable form of a refused link for the log.</summary>
    public static string Describe(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }
        var clean = new string(url.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return url.Length > 80 ? clean + "…" : clean;
    }
}
