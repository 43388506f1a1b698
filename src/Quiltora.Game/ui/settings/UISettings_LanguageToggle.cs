/*
 * Looks up both languages by id in Awake; each click then changes to the one that is not current
 * and repaints the display.
 */
using Quiltora.Engine;
using Quiltora.Game.Database;
using Quiltora.Game.Localisation;

namespace Quiltora.Game.UI;

/// <summary>Switches between English and Russian on each click of its display.</summary>
public sealed class UISettings_LanguageToggle : Component
{
    public UILanguageToggle? UILanguageToggle;

    [DBItem(typeof(LocalisationDatabase))]
    public int EnLanguage;

    [DBItem(typeof(LocalisationDatabase))]
    public int RuLanguage = 1;

    private Language? _en_language;
    private Language? _ru_language;

    /// <summary>
    /// Also false while a third language is current, so the next click then goes to English.
    /// </summary>
    public bool IsEn => _en_language?.IsCurrent ?? false;

    protected override void Awake()
    {
        var db = LocalisationDatabase.Instance;
        _en_language = db.GetById(EnLanguage);
        _ru_language = db.GetById(RuLanguage);
    }

    protected override void OnEnable()
    {
        if (UILanguageToggle == null)
        {
            return;
        }
        // Removed before it is added, so enabling again cannot leave two listeners that would
        // switch twice per click.
        UILanguageToggle.button?.OnClick.RemoveListener(SwitchLanguage);
        UILanguageToggle.button?.OnClick.AddListener(SwitchLanguage);
        UILanguageToggle.UpdateCurrentLanguage(IsEn);
    }

    protected override void OnDisable() => UILanguageToggle?.button?.OnClick.RemoveListener(SwitchLanguage);

    private void SwitchLanguage()
    {
        var next = IsEn ? _ru_language : _en_language;
        if (next != null)
        {
            UISettings.ChangeLanguage(next);
        }
        // Reads IsEn afresh, so the colours follow the language now current even when no change
        // was made.
        UILanguageToggle?.UpdateCurrentLanguage(IsEn);
    }
}
