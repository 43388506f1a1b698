using Quiltora.Game.Database;

namespace Quiltora.Game.Localisation;

/// <summary>A language: its asset name is its identity (saved, matched with the device language), its texts a list of key–text pairs.</summary>
public sealed class Language : DBItem
{
    /// <summary>The language code; kept for authors, read by nothing.</summary>
    public string Key = "";

    public List<LocalizedString> LocalizedStrings = new();

    /// <summary>This record is its database's current language (compared by id).</summary>
    public bool IsCurrent => (owner as LocalisationDatabase)?.CurrentLanguage is { } current && current.id == id;

    /// <summary>The text of the first pair with exactly this key; empty when there is none.</summary>
    public string GetByKey(string key)
    {
        foreach (var pair in LocalizedStrings)
        {
            if (string.Equals(pair.key, key, StringComparison.Ordinal))
            {
                return pair.translate ?? "";
            }
        }
        return "";
    }
}
