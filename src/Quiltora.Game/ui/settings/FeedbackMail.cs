namespace Quiltora.Game.UI;

/// <summary>The feedback mail link: the support address, with the application's identifier as the subject.</summary>
public static class FeedbackMail
{
    /// <summary>"mailto:" + address + "?subject=" + identifier; the subject is URL-encoded so no identifier can add fields to the link.</summary>
    public static string Link(string? email, string? applicationIdentifier) =>
        "mailto:" + (email ?? "") + "?subject=" + Uri.EscapeDataString(applicationIdentifier ?? "");
}
