using Quiltora.Engine;

namespace Quiltora.Game.Localisation;

/// <summary>
/// Shows its key's text on the text label of its object from the first frame on and after every
/// language change. A key without text leaves the label as authored, for good.
/// </summary>
public sealed class UILocalizedText : Component
{
    public string Key = "";

    public TextLabel? Text;

    private string lookupKey = "";
    private LocalisationsController? subscribedTo;

    /// <summary>Makes a label follow a text key; its present text stays if the key has none.</summary>
    public static UILocalizedText Attach(TextLabel label, string key)
    {
        var localized = label.SceneObject.AddComponent<UILocalizedText>();
        localized.Key = key;
        return localized;
    }

    protected override void Start()
    {
        Text = GetComponent<TextLabel>();
        if (Text == null)
        {
            return;
        }
        lookupKey = Key.Replace(" ", "", StringComparison.Ordinal);
        var text = lookupKey.Locale();
        if (text.Length == 0)
        {
            return;
        }
        Text.Text = text;
        subscribedTo = LocalisationsController.Instance;
        if (subscribedTo != null)
        {
            subscribedTo.OnLanguageChanged += OnLanguageChanged;
        }
    }

    public void OnLanguageChanged()
    {
        if (Text != null)
        {
            Text.Text = lookupKey.Locale();
        }
    }

    // A destroyed label stops listening; hidden labels keep following so they open up to date.
    protected override void OnDestroy()
    {
        if (subscribedTo != null)
        {
            subscribedTo.OnLanguageChanged -= OnLanguageChanged;
            subscribedTo = null;
        }
    }
}
