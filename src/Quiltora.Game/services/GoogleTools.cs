using System.Collections;
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Hints;

namespace Quiltora.Game.Services;

/// <summary>
/// The door to the analytics service (static logging, callable any time) and the rating flow:
/// the store's in-app review or the store page, with two counters saved as the section "gac".
/// </summary>
public sealed class GoogleTools : Controller, ISerializable
{
    /// <summary>Custom event names longer than this are cut to one character less.</summary>
    public const int MaxEventNameLength = 40;

    /// <summary>A loaded <see cref="rateCount"/> of exactly this value starts the asking afresh.</summary>
    private const int ResetRateCount = 100;

    private const int NeverRateCount = 1234;

    /// <summary>The text that tells the player the game's page could not be opened.</summary>
    public const string PageFailedKey = "page_failed";

    private RoutineHandle? rating;
    private int rateCount;
    private bool showRateUI = true;

    public static readonly string _name = "gac";

    private int savedRareCount = -1;
    private bool savedShowRateUI;

    // Set by a review routine that succeeded inside its first step, before its handle was stored.
    private bool reviewSucceeded;

    private static bool sinkFailureReported;

    public static GoogleTools? Instance => Controllers.Get<GoogleTools>();

    public bool ShowRateUI
    {
        get => showRateUI;
        set => showRateUI = value;
    }

    public int RateCount => rateCount;

    /// <summary>A review request is under way (or failed earlier in this run).</summary>
    public bool IsRating => rating != null;

    public string Name() => _name;

    /// <summary>The game has a page to rate it on; without one nothing asks for a rating.</summary>
    public static bool HasPage => SafeLink.TryNormalize(GameSettings.GameLink, out _);

    public static void LogEvent(string _event) => Send(sink => sink.CustomEvent(EventName(_event), null));

    public static void LogEvent(string _event, string message) =>
        Send(sink => sink.CustomEvent(EventName(_event), new Dictionary<string, string> { ["message"] = message }));

    public static void LogLevelStart(string levelName) => Send(sink => sink.LevelStart(levelName));

    public static void LogLevelEnd(string levelName, string time) =>
        Send(sink => sink.LevelComplete(levelName, new Dictionary<string, string> { ["time"] = time }));

    public static void LogLevelEnd(string levelName) => Send(sink => sink.LevelComplete(levelName, null));

    public static void LogLevelUp(int level) => Send(sink => sink.LevelUp(level));

    /// <summary>Spaces removed; a name longer than 40 characters keeps its first 39.</summary>
    public static string EventName(string _event)
    {
        var name = (_event ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (name.Length <= MaxEventNameLength)
        {
            return name;
        }
        var keep = MaxEventNameLength - 1;
        // Never cut a character in half: that would leave text no event service can read.
        if (char.IsHighSurrogate(name[keep - 1]))
        {
            keep--;
        }
        return name[..keep];
    }

    private static void Send(Action<IAnalyticsSink> send)
    {
        var world = World.Current;
        if (world == null)
        {
            return;
        }
        try
        {
            send(world.Platform.Services().Analytics);
        }
        catch (Exception e)
        {
            // Sending never fails as far as the game can see.
            if (!sinkFailureReported)
            {
                sinkFailureReported = true;
                PlatformLog.Warning($"The analytics service failed: {e.Message}");
            }
        }
    }

    public void NeverShowRate()
    {
        rateCount = NeverRateCount;
        showRateUI = false;
    }

    public void StartRating(int maxRateCountEx, bool openUrl)
    {
        if (rating != null)
        {
            return;
        }
        if (rateCount < maxRateCountEx)
        {
            reviewSucceeded = false;
            var handle = StartRoutine(requireRate(openUrl));
            rating = reviewSucceeded ? null : handle;
        }
        else if (openUrl)
        {
            OpenStoreLink();
        }
        rateCount++;
    }

    private IEnumerator requireRate(bool openUrl)
    {
        var request = Begin(review => review.RequestReviewFlow());
        while (!request.IsDone)
        {
            yield return null;
        }
        var pageTried = false;
        if (request.Error == ReviewError.None)
        {
            var info = request.Info ?? new ReviewInfo();
            if (info.OpensPage && !openUrl)
            {
                // Nobody asked: no browser pops up over the game, and nothing failed.
                rating = null;
                reviewSucceeded = true;
                yield break;
            }
            pageTried = info.OpensPage;
            var launch = Begin(review => review.LaunchReviewFlow(info));
            while (!launch.IsDone)
            {
                yield return null;
            }
            if (launch.Error == ReviewError.None)
            {
                rating = null;
                reviewSucceeded = true;
                yield break;
            }
        }
        // The request stays marked as under way: no more asking in this run.
        if (pageTried)
        {
            TellPageFailed();
        }
        else if (openUrl)
        {
            OpenStoreLink();
        }
    }

    private static ReviewOperation Begin(Func<IReviewService, ReviewOperation> step)
    {
        try
        {
            var review = World.RequireCurrent().Platform.Services().Review;
            if (review is DesktopReviewService desktop)
            {
                desktop.PageLink = GameSettings.GameLink;
            }
            return step(review);
        }
        catch (Exception e)
        {
            PlatformLog.Warning($"The review service failed: {e.Message}");
            return ReviewOperation.Failed(ReviewError.Internal);
        }
    }

    /// <summary>Opens the game's page; a player who asked for it is told when nothing opened.</summary>
    private static void OpenStoreLink()
    {
        if (World.Current is { } world && !world.Platform.OpenUrl(GameSettings.GameLink))
        {
            TellPageFailed();
        }
    }

    private static void TellPageFailed()
    {
        if (HintsController.Instance != null)
        {
            HintsController.ShowText(PageFailedKey);
        }
        else
        {
            PlatformLog.Warning("The game's page could not be opened.");
        }
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        obj ??= new JsonObject();
        if (rateCount == savedRareCount && showRateUI == savedShowRateUI)
        {
            return obj;
        }
        obj["rc"] = rateCount;
        obj["sr"] = showRateUI;
        savedRareCount = rateCount;
        savedShowRateUI = showRateUI;
        return obj;
    }

    public void Deserialize(JsonObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(_name);
        rateCount = read.Int(obj, "rc");
        showRateUI = read.Bool(obj, "sr");
        read.Report();
        if (rateCount == ResetRateCount)
        {
            rateCount = 0;
            showRateUI = true;
        }
    }

    /// <summary>Forgets the state of a previous world.</summary>
    public static void ResetStatics() => sinkFailureReported = false;
}
