using Quiltora.Engine;
using Quiltora.Game.Database;

namespace Quiltora.Game.Core;

/// <summary>The game's support address, store links and leaderboard identifier (authored once).</summary>
public sealed class GameSettings : DataAsset
{
    public string email = "";
    public string leaderboardId = "";
    public string googlePlayLink = "";
    public string appStoreLink = "";

    private static GameSettings? instance;

    private static GameSettings Instance => instance ??= DBManager.Get<GameSettings>();

    public static string Email => Instance.email;

    public static string LeaderboardId => Instance.leaderboardId;

    public static string GameLink => Instance.googlePlayLink;

    /// <summary>The installed application's identifier, from the platform, not the asset.</summary>
    public static string ApplicationIdentifier => World.Current?.Platform.ApplicationIdentifier ?? Platform.DefaultApplicationIdentifier;

    public override void OnLoaded() => instance = this;

    internal static void Reset() => instance = null;
}
