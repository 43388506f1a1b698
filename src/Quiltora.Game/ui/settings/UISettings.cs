using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Core;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;

namespace Quiltora.Game.UI;

/// <summary>
/// The settings window: switches for sound effects, music and vibration, and buttons that open
/// the window for every player, send feedback by mail, ask for a store rating and open the credits. It keeps no state: the
/// switches are read from the sound controller on opening and after each click.
/// </summary>
public sealed class UISettings : UIWithCloseButton
{
    public UIButtonToggle? SoundsToggle;
    public UIButtonToggle? MusicToggle;
    public UIButtonToggle? VibroToggle;
    public Button? FeedbackButton;
    public Button? RateButton;
    public Button? AttributionButton;
    public Button? AccessButton;

    /// <summary>How the settings window asks for a rating: the store's review while fewer than two were asked for.</summary>
    public const int RateLimit = 2;

    public static void ChangeLanguage(Language language) => LocalisationsController.Instance?.SetLanguage(language);

    // The action buttons' authored heights, top first: the shown ones close up over hidden ones.
    private float[]? actionHeights;

    /// <summary>Lays the panel out in two columns while the window is wider than tall.</summary>
    public UISettingsGrid? Grid;

    /// <summary>Keeps the buttons' authored heights, before any other layout has moved them.</summary>
    public void KeepActionHeights() =>
        actionHeights = new[] { FeedbackButton, RateButton, AttributionButton }.Select(b => b?.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0).ToArray();

    /// <summary>Places the rows and the shown buttons for the window's shape; the panel's shape layout calls it after each switch.</summary>
    public void LayOut(bool landscape)
    {
        if (landscape && Grid != null)
        {
            Grid.LayOut();
            return;
        }
        if (actionHeights == null)
        {
            KeepActionHeights();
        }
        var slot = 0;
        foreach (var button in new[] { FeedbackButton, RateButton, AttributionButton })
        {
            if (button?.GetComponent<RectTransform>() is { } rt && button.SceneObject.ActiveSelf)
            {
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = actionHeights![slot++] };
            }
        }
    }

    protected override void BeforeOpen()
    {
        base.BeforeOpen();
        ShowActions();
        // Fades in already showing the right switches; they answer only after the open clip.
        ShowSwitches();
    }

    protected override void _UI_OnOpen()
    {
        Unwire();
        SoundsToggle?.button?.OnClick.AddListener(SwitchSound);
        MusicToggle?.button?.OnClick.AddListener(SwitchMusic);
        VibroToggle?.button?.OnClick.AddListener(SwitchVibro);
        FeedbackButton?.OnClick.AddListener(Feedback);
        AttributionButton?.OnClick.AddListener(Attribution);
        RateButton?.OnClick.AddListener(Rate);
        AccessButton?.OnClick.AddListener(Access);
        ShowSwitches();
    }

    protected override void OnClose() => Unwire();

    private void Unwire()
    {
        SoundsToggle?.button?.OnClick.RemoveListener(SwitchSound);
        MusicToggle?.button?.OnClick.RemoveListener(SwitchMusic);
        VibroToggle?.button?.OnClick.RemoveListener(SwitchVibro);
        FeedbackButton?.OnClick.RemoveListener(Feedback);
        AttributionButton?.OnClick.RemoveListener(Attribution);
        RateButton?.OnClick.RemoveListener(Rate);
        AccessButton?.OnClick.RemoveListener(Access);
    }

    /// <summary>A button with nowhere to send the player is hidden rather than opening nothing.</summary>
    private void ShowActions()
    {
        FeedbackButton?.SceneObject.SetActive(GameSettings.Email.Length > 0 && SafeLink.TryNormalize(FeedbackMail.Link(GameSettings.Email, GameSettings.ApplicationIdentifier), out _));
        RateButton?.SceneObject.SetActive(GoogleTools.HasPage);
        LayOut(ScreenShape.IsLandscape(SceneObject?.World));
    }

    private void ShowSwitches()
    {
        if (SoundController.Instance is not { } sound)
        {
            return;
        }
        if (MusicToggle != null)
        {
            MusicToggle.Active = sound.MusicActive;
        }
        if (SoundsToggle != null)
        {
            SoundsToggle.Active = sound.SoundsActive;
        }
        if (VibroToggle != null)
        {
            VibroToggle.Active = sound.VibroActive;
        }
    }

    private void SwitchSound()
    {
        if (SoundController.Instance is { } sound)
        {
            sound.SetActiveSound(!sound.SoundsActive);
            SoundsToggle!.Active = sound.SoundsActive;
        }
    }

    private void SwitchMusic()
    {
        if (SoundController.Instance is { } sound)
        {
            sound.SetActiveMusic(!sound.MusicActive);
            MusicToggle!.Active = sound.MusicActive;
        }
    }

    private void SwitchVibro()
    {
        if (SoundController.Instance is { } sound)
        {
            sound.SetActiveVibro(!sound.VibroActive);
            VibroToggle!.Active = sound.VibroActive;
        }
    }

    private void Feedback() => SceneObject.World?.Platform.OpenUrl(FeedbackMail.Link(GameSettings.Email, GameSettings.ApplicationIdentifier));

    private void Rate() => GoogleTools.Instance?.StartRating(RateLimit, true);

    // The settings stay open beneath these two.
    private void Access() => UIController.Instance?.OpenUI<UIAccess>();

    private void Attribution() => UIController.Instance?.OpenUI<UIAttribution>();
}
