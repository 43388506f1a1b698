using Quiltora.Engine;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.UI;

/// <summary>A button that selects one language, showing its name and a tick when it was current at Init.</summary>
public sealed class UILocaleButton : Component
{
    public Button? button;
    public Image? tickImage;
    public TextLabel? text;
    private Language? language;

    public Language? Language => language;

    protected override void Awake() => button?.OnClick.AddListener(Select);

    public void Init(Language language)
    {
        this.language = language;
        if (text != null)
        {
            text.Text = language.Name.Locale();
        }
        if (tickImage != null)
        {
            tickImage.Enabled = language.IsCurrent;
        }
    }

    private void Select()
    {
        if (language != null)
        {
            UISettings.ChangeLanguage(language);
        }
    }
}
