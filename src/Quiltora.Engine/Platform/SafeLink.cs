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
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                return false;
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
        normalized = uri.AbsoluteUri;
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
