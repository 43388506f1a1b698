using Quiltora.Game.Core;
using Quiltora.Game.Database;

namespace Quiltora.Game.Tests.Support;

/// <summary>
/// Gives the shipped settings a support address and a page for the length of a test (the
/// shipped game has neither), and puts the shipped values back afterwards.
/// </summary>
public sealed class GamePages : IDisposable
{
    public const string Email = "help@quiltora.example";
    public const string Page = "https://quiltora.example/page";

    private readonly GameSettings settings;
    private readonly (string Email, string Page) shipped;

    public GamePages(string email = Email, string page = Page)
    {
        settings = DBManager.Get<GameSettings>();
        shipped = (settings.email, settings.googlePlayLink);
        settings.email = email;
        settings.googlePlayLink = page;
    }

    public void Dispose()
    {
        settings.email = shipped.Email;
        settings.googlePlayLink = shipped.Page;
    }
}
