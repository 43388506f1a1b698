using Quiltora.Engine;
using Quiltora.Game.Services;

namespace Quiltora.Game.UI;

/// <summary>
/// The rating prompt at the end of a game: yes opens the store page, no stops the asking for
/// good, later only closes. A click on the shadow closes it without an answer.
/// </summary>
public sealed class UIRate : UserInterface
{
    public const string YesEvent = "ShowRate_yes";
    public const string NoEvent = "ShowRate_no";
    public const string LaterEvent = "ShowRate_later";

    public Button? yesButton;
    public Button? noButton;
    public Button? laterButton;

    protected override void BeforeOpen()
    {
        noButton?.OnClick.AddListener(No);
        yesButton?.OnClick.AddListener(Yes);
        laterButton?.OnClick.AddListener(Later);
    }

    protected override void BeforeClose()
    {
        noButton?.OnClick.RemoveListener(No);
        yesButton?.OnClick.RemoveListener(Yes);
        laterButton?.OnClick.RemoveListener(Later);
    }

    private void Yes()
    {
        Close();
        if (GoogleTools.Instance is { } tools)
        {
            // With a limit of 0 the store's review is never asked for: the store page opens.
            tools.StartRating(0, true);
            tools.ShowRateUI = false;
        }
        GoogleTools.LogEvent(YesEvent);
    }

    private void No()
    {
        Close();
        if (GoogleTools.Instance is { } tools)
        {
            tools.ShowRateUI = false;
            tools.NeverShowRate();
        }
        GoogleTools.LogEvent(NoEvent);
    }

    private void Later()
    {
        Close();
        GoogleTools.LogEvent(LaterEvent);
    }
}
