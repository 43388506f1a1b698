/*
 * Checks how GoogleTools.StartRating chooses between the platform's review service and the store
 * page, and how its counters are loaded and saved. Below the given limit it sends a review
 * request; a successful request leads to a launch, and IsRating stays true until that ends. At or
 * above the limit it opens the page if asked to. With ScriptedReviewService the tests complete
 * each stage by hand, then step the game so that the result is noticed. Some tests put in
 * DesktopReviewService instead. Stored counters and settings must be written before game.Start,
 * which loads them.
 */
using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Progress;

namespace Quiltora.Game.Tests.Services;

public sealed class RatingTests : IDisposable
{
    private readonly ProgressContent game = new();
    private readonly ScriptedReviewService review = new();

    public RatingTests()
    {
        game.World.World.Platform.Services().Review = review;
    }

    public void Dispose() => game.Dispose();

    private GoogleTools Tools => game.Tools;

    /// <summary>
    /// Stores the count first, because the counters are read during Start.
    /// </summary>
    private void StartWith(int rateCount)
    {
        game.Store("{\"gac\":{\"rc\":" + rateCount + ",\"sr\":true}}");
        game.Start();
    }

    /// <summary>
    /// The count before the call is compared with the limit: 1 of 2 asks the service, while 2 of 2
    /// has reached it and opens the page. With 3 of 1 and no wish for the page, nothing happens.
    /// The count rises by one in each row, even in that one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 0, 1)]
    [InlineData(3, 1, false, 0, 0)]
    [InlineData(2, 2, true, 0, 1)]
    [InlineData(1, 2, true, 1, 0)]
    [InlineData(0, 1, false, 1, 0)]
    public void StartRating_asks_the_store_below_the_limit_else_opens_the_page_when_asked(
        int rateCount, int maxRateCountEx, bool openUrl, int requests, int opened)
    {
        StartWith(rateCount);
        Tools.StartRating(maxRateCountEx, openUrl);

        Assert.Equal(requests, review.Requests.Count);
        Assert.Equal(opened, game.Opened.Count);
        Assert.All(game.Opened, link => Assert.Equal(ProgressContent.StoreLink, link));
        Assert.Equal(rateCount + 1, Tools.RateCount);
        // The new count reaches the saved section during a step, not within StartRating.
        game.Step();
        Assert.Equal(rateCount + 1, game.Section("gac")["rc"]!.GetValue<int>());
    }

    [Fact]
    public void A_review_under_way_ignores_every_request_until_it_succeeds()
    {
        StartWith(0);
        Tools.StartRating(2, true);
        Tools.StartRating(2, true);
        // A limit of 0 would normally go straight to the page, but a pending review blocks that
        // too, and ignored calls do not raise the count.
        Tools.StartRating(0, true);
        Assert.Single(review.Requests);
        Assert.Equal(1, Tools.RateCount);

        game.Step(3);
        review.Requests[0].Complete(ReviewError.None, new ReviewInfo("token"));
        game.Step();
        Assert.Single(review.Launches);
        // A granted request is only half way: the launch now runs, and IsRating must hold until it
        // has ended as well.
        Assert.True(Tools.IsRating);

        review.Launches[0].Complete(ReviewError.None);
        game.Step();
        Assert.False(Tools.IsRating);
        Assert.Empty(game.Opened);

        Tools.StartRating(2, true);
        // The count was 1, still below the limit of 2, so the service is asked again.
        Assert.Equal(2, review.Requests.Count);
        Assert.Equal(2, Tools.RateCount);
    }

    /// <summary>
    /// The failure may come from the request or from the launch, and the outcome is the same. The
    /// page opens only if the call asked for it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    public void A_failed_review_opens_the_page_when_asked_and_blocks_rating_for_the_run(bool failRequest, bool openUrl, int opened)
    {
        StartWith(0);
        Tools.StartRating(2, openUrl);
        review.Requests[0].Complete(failRequest ? ReviewError.Unavailable : ReviewError.None);
        game.Step();
        // The launch exists only after the step that follows a successful request, so it cannot be
        // failed any earlier.
        if (!failRequest)
        {
            review.Launches[0].Complete(ReviewError.Internal);
            game.Step();
        }

        Assert.Equal(opened, game.Opened.Count);
        // One call aims at the page and one at the service. Both are ignored after the failure,
        // and the count stays at 1.
        Tools.StartRating(0, true);
        Tools.StartRating(5, true);
        Assert.Equal(opened, game.Opened.Count);
        Assert.Single(review.Requests);
        Assert.Equal(1, Tools.RateCount);
    }

    [Fact]
    public void A_review_that_succeeds_at_once_does_not_block_the_next_one()
    {
        review.ImmediateRequest = ReviewError.None;
        review.ImmediateLaunch = ReviewError.None;
        StartWith(0);

        Tools.StartRating(5, true);
        // Checked without a step: the service answers inside the call itself, so IsRating must
        // already be down when StartRating returns.
        Assert.False(Tools.IsRating);
        Tools.StartRating(5, true);
        Assert.Equal(2, review.Launches.Count);
        Assert.Empty(game.Opened);
    }

    /// <summary>The desktop's own review service on a world whose links open, or fail to.</summary>
    private HintsController OnTheDesktop(bool linksOpen)
    {
        var platform = game.World.World.Platform;
        platform.Services().Review = new DesktopReviewService(platform);
        if (!linksOpen)
        {
            // Stands for a system that cannot open links. It is set before the start and makes
            // each attempt to open a page throw.
            platform.LaunchUrl = _ => throw new InvalidOperationException("no opener");
        }
        game.CopyShippedArt();
        var hints = HintOverlays.Build(game.World.World);
        game.Start(hints);
        return hints;
    }

    /// <summary>
    /// Null means that no banner is showing; checking the whole hierarchy also covers a hidden
    /// parent.
    /// </summary>
    private static string? Banner(HintsController hints) =>
        hints.textHint!.SceneObject.ActiveInHierarchy ? hints.textHint.textField!.Text : null;

    [Fact]
    public void On_the_desktop_every_rate_request_opens_the_games_page_and_none_blocks_the_next()
    {
        var hints = OnTheDesktop(linksOpen: true);

        // Settings -> Rate, three times: the store's limit of two, then the page itself.
        for (var i = 1; i <= 3; i++)
        {
            // Counts 0 and 1 are below the limit and pass through the desktop service, while count
            // 2 goes to the page directly. The player sees one more page each time, and unlike a
            // failed scripted review none of them blocks the next.
            Tools.StartRating(2, true);
            game.Step();
            Assert.Equal(i, game.Opened.Count);
            Assert.False(Tools.IsRating);
        }
        Assert.All(game.Opened, link => Assert.Equal(ProgressContent.StoreLink, link));
        Assert.Null(Banner(hints));
    }

    [Fact]
    public void On_the_desktop_a_silent_request_leaves_the_player_in_the_game_and_the_prompts_yes_still_opens_the_page()
    {
        OnTheDesktop(linksOpen: true);

        // The end of a game asks without a link: no page pops up over the game.
        Tools.StartRating(1, false);
        game.Step();
        Assert.Empty(game.Opened);
        Assert.False(Tools.IsRating);

        // The rating prompt's Yes.
        Tools.StartRating(0, true);
        // The count is 1 by now and the limit 0, so the page opens within the call, with no step
        // needed.
        Assert.Equal([ProgressContent.StoreLink], game.Opened);
    }

    [Fact]
    public void On_the_desktop_a_page_that_cannot_be_opened_is_told_to_the_player()
    {
        var hints = OnTheDesktop(linksOpen: false);

        Tools.StartRating(2, true);
        game.Step();

        Assert.Equal(GoogleTools.PageFailedKey.Locale(), Banner(hints));
        // Without this, a blank translation would satisfy the comparison above.
        Assert.NotEqual("", Banner(hints));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void A_store_link_that_is_not_a_web_or_mail_link_is_never_opened(string link)
    {
        game.Write("settings", "{ \"name\": \"GameSettings\", \"googlePlayLink\": \"" + link + "\" }");
        game.Start();

        // A limit of 0 leads straight to the page, so only the link decides whether something
        // opens. The attempt is still counted.
        Tools.StartRating(0, true);
        Assert.Empty(game.Opened);
        Assert.Equal(1, Tools.RateCount);
    }

    /// <summary>
    /// Exactly 100 starts over at 0 with the prompt switched on, while 101 is kept. A missing flag
    /// loads as false, and values of the wrong type load as 0 and false. Without any section the
    /// result is 0 and true.
    /// </summary>
    [Theory]
    [InlineData("""{"gac":{"rc":100,"sr":false}}""", 0, true)]
    [InlineData("""{"gac":{"rc":101,"sr":false}}""", 101, false)]
    [InlineData("""{"gac":{"rc":7}}""", 7, false)]
    [InlineData("""{"gac":{"rc":"7","sr":1}}""", 0, false)]
    [InlineData("""{}""", 0, true)]
    public void The_counters_load_with_a_fresh_start_at_exactly_100(string document, int rateCount, bool showRateUI)
    {
        game.Store(document);
        game.Start();

        Assert.Equal((rateCount, showRateUI), (Tools.RateCount, Tools.ShowRateUI));
        Assert.Equal(rateCount, game.Section("gac")["rc"]!.GetValue<int>());
        Assert.Equal(showRateUI, game.Section("gac")["sr"]!.GetValue<bool>());
    }

    [Fact]
    public void The_section_is_written_only_when_a_counter_changed()
    {
        game.Start();
        // NeverShowRate moves the count to 1234 and clears the flag; both show up in the section
        // after the next step.
        Tools.NeverShowRate();
        game.Step();
        Assert.Equal("""{"rc":1234,"sr":false}""", game.Section("gac").ToJsonString());

        // An unchanged pass leaves the section alone, even when the document in memory differs.
        var serializer = game.World.World.FindComponent<Quiltora.Game.Core.Serializer>()!;
        // Plants a value that differs from the counter in GoogleTools. It survives the next step
        // because no counter changed, so the 5 shows that the section was not rewritten.
        serializer.SavedInfo["gac"]!.AsObject()["rc"] = 5;
        game.Step();
        Assert.Equal(5, game.Section("gac")["rc"]!.GetValue<int>());

        // Changing one counter rewrites the whole section, so the planted 5 gives way to 1234.
        Tools.ShowRateUI = true;
        game.Step();
        Assert.Equal("""{"rc":1234,"sr":true}""", game.Section("gac").ToJsonString());
        Assert.Same(Tools, GoogleTools.Instance);
    }
}
