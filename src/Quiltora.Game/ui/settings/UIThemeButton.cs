using Quiltora.Engine;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.UI;

/// <summary>The theme button: each click moves to the next colour theme, and its label names the theme shown.</summary>
public sealed class UIThemeButton : Component
{
    public Button? button;

    /// <summary>Shows the current theme's name ("theme_" + its name in lower case).</summary>
    public TextLabel? themeName;

    protected override void OnEnable()
    {
        button?.OnClick.RemoveListener(Switch);
        button?.OnClick.AddListener(Switch);
        if (LocalisationsController.Instance is { } localisation)
        {
            localisation.OnLanguageChanged -= ShowName;
            localisation.OnLanguageChanged += ShowName;
        }
        ShowName();
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(Switch);
        if (LocalisationsController.Instance is { } localisation)
        {
            localisation.OnLanguageChanged -= ShowName;
        }
    }

    private void Switch()
    {
        UIThemeController.Instance?.SwitchTheme();
        ShowName();
    }

    private void ShowName()
    {
        if (themeName == null || UIThemeController.Instance?.CurrentTheme is not { } theme)
        {
            return;
        }
        var text = ("theme_" + theme.name.ToLowerInvariant()).Locale();
        themeName.Text = text.Length > 0 ? text : theme.name;
    }
}
