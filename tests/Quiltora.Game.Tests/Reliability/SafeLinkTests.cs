using Quiltora.Engine;

namespace Quiltora.Game.Tests.Reliability;

/// <summary>
/// Links reach the desktop's opener only as http, https or mailto, as one argument that can't
/// read as an option, in plain ASCII, and exactly as they read: nothing invisible, nothing that
/// turns the text around, no look-alike letters passed on as such.
/// </summary>
public sealed class SafeLinkTests
{
    public static TheoryData<string, string?> Links() => new()
    {
        // link, what the opener gets (null: refused)
        { "https://quiltora.example/store", "https://quiltora.example/store" },
        { "HTTPS://QUILTORA.EXAMPLE/Store", "https://quiltora.example/Store" },
        { "http://-x", "http://-x/" },
        { "https://user@quiltora.example:8443/a?b=c#d", "https://user@quiltora.example:8443/a?b=c#d" },
        { "https://quiltora.example/$(id)';id;'", "https://quiltora.example/$(id)';id;'" },
        { "https://quiltora.example/`id`", "https://quiltora.example/%60id%60" },
        { "https://quiltora.example/é", "https://quiltora.example/%C3%A9" },
        { "https://\u0430pple.example/", "https://xn--pple-43d.example/" },
        { "https://\U0001F98A.example/", "https://xn--9s9h.example/" },
        { "mailto:support@quiltora.example?subject=org.quiltora.game", "mailto:support@quiltora.example?subject=org.quiltora.game" },
        // Headers in a mail link are data for the mail program; only raw line breaks are refused.
        { "mailto:a@quiltora.example?subject=x%0D%0ABcc:b@evil.example", "mailto:a@quiltora.example?subject=x%0D%0ABcc:b@evil.example" },
        { "mailto:-x@quiltora.example", "mailto:-x@quiltora.example" },
        { "mailto:a@quiltora.example?subject=x\r\nBcc:b@evil.example", null },
        { "mailto:a@quiltora.example?subject=x\nBcc:b@evil.example", null },
        { "https://exa\u202Emple.com/", null },
        { "https://quiltora.example/\u202Egpj.exe", null },
        { "https://quiltora.example/\u200B", null },
        { "https://quiltora.example/\uFEFF", null },
        { "https://quiltora.example/\u00AD", null },
        { "https://quiltora.example/\u2028", null },
        { "https://quiltora.example/\u00A0", null },
        { "https://quiltora.example/\uD800", null },
        { "https://quiltora.example/\uDC00x", null },
        { "https://quiltora.example/\0", null },
        { "https://quiltora.example/\t", null },
        { " https://quiltora.example/", null },
        { "-https://quiltora.example/", null },
        { "--help", null },
        { "JaVaScRiPt:alert(1)", null },
        { "data:text/html,<b>x</b>", null },
        { "file:///etc/passwd", null },
        { "/etc/passwd", null },
        { "\\\\server\\share", null },
        { "smb://server/share", null },
        { "ssh://host.example", null },
        { "x-scheme-handler/http:x", null },
        { "http:/x", null },
        { "http://", null },
        { "http://quiltora.example:99999/", null },
        { "https://quiltora.example/" + new string('a', 2048), null },
    };

    // Not enumerated at discovery: the runner's serializer would turn half a surrogate pair into U+FFFD.
    [Theory]
    [MemberData(nameof(Links), DisableDiscoveryEnumeration = true)]
    public void Only_plain_web_and_mail_links_reach_the_opener_as_one_argument(string url, string? opened)
    {
        var launched = new List<string>();
        var platform = new Engine.Platform { LaunchUrl = launched.Add };
        var log = new List<string>();
        void OnLog(LogLevel level, string message) => log.Add(message);
        PlatformLog.Written += OnLog;
        try
        {
            Assert.Equal(opened != null, platform.OpenUrl(url));
        }
        finally
        {
            PlatformLog.Written -= OnLog;
        }

        Assert.Equal(opened == null ? [] : [opened], launched);
        Assert.All(launched, a => Assert.DoesNotContain(a, c => c <= ' ' || c >= '\x7f'));
        Assert.All(launched, a => Assert.False(a.StartsWith('-')));
        // A refused link is logged in a printable, bounded form.
        Assert.Equal(opened == null ? 1 : 0, log.Count(l => l.StartsWith("Refused to open the link", StringComparison.Ordinal)));
        Assert.All(log, l => Assert.DoesNotContain(l, char.IsControl));
    }
}
