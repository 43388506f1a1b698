using System.Text.Json.Serialization;
using Quiltora.Game.Database;

namespace Quiltora.Game.Localisation;

/// <summary>The languages, and which of them is current. The authored default is also the starting current language.</summary>
public sealed class LocalisationDatabase : DBBase<Language>
{
    public int DefaultLanguageId;

    [JsonIgnore]
    public Language? currentLanguage;

    public static LocalisationDatabase Instance => DBManager.Get<LocalisationDatabase>();

    public Language? CurrentLanguage => currentLanguage;

    public override void OnLoaded() => currentLanguage = GetById(DefaultLanguageId);

    /// <summary>The key's text in the current language; empty without one.</summary>
    public string GetByKey(string key) => currentLanguage?.GetByKey(key) ?? "";

    /// <summary>Makes the language current (none included); false when it already was.</summary>
    public bool SetLanguage(Language? language)
    {
        if (ReferenceEquals(language, currentLanguage))
        {
            return false;
        }
        currentLanguage = language;
        return true;
    }

    /// <summary>The first record whose asset name is exactly this one.</summary>
    public Language? GetByName(string? languageName)
    {
        if (languageName == null)
        {
            return null;
        }
        foreach (var item in Items)
        {
            if (item is Language language && string.Equals(language.name, languageName, StringComparison.Ordinal))
            {
                return language;
            }
        }
        return null;
    }
}
